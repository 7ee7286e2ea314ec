using Homemerge.Engine.Scene;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Tests.Support;

/// <summary>The Settings popup and its parts, by their path under its body.</summary>
public static class SettingsParts
{
    public static Popup settings => UIController.popups[SettingsPopupBuilder.Name];

    public static GameObject part(string path) => settings.Transform.Find("Body/" + path)!.GameObject;
}
