using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Tests.Rendering;

/// <summary>Writes its object's name down when it is tapped.</summary>
public sealed class ClickRecorder : Component, IPointerClickHandler
{
    public List<string>? into;

    public void OnPointerClick(PointerEventData data) => into?.Add(GameObject.Name);
}
