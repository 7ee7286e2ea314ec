using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Tasks;

/// <summary>On a furniture variant: what its cell in the variants popup shows.</summary>
public sealed class VariantInfo : Component
{
    public string title = "";
    public Color swatch = Color.White;
}
