using System.Globalization;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Ui;

/// <summary>
/// Tells a window test where the texts a player sees are (HOMEMERGE_TRACE=text), so that it can
/// measure them in a screenshot: "text 12 350,1285 730,1375 #FFFFFF Canvas/Popups/LevelPopup/Body/LevelUpButton/LabelText Level up!" once a text shows and has
/// stood still a few frames, "text 12 hidden" once it goes. 12 numbers the text for the run.
/// Only in a traced game: nothing adds it otherwise.
/// </summary>
public sealed class TextTrace : Component
{
    public const string Topic = "text";

    // A popup grows into place: a text is told once it stops moving.
    private const int SettleFrames = 8;

    private sealed class Watched(int id)
    {
        public readonly int Id = id;
        public (int, int, int, int) Seen;
        public string Value = "";
        public int Still;
        public bool Told;
        public bool Shown;
    }

    private readonly Dictionary<Text, Watched> watched = new();
    private int nextId;

    protected override void OnLateUpdate()
    {
        if (!Trace.IsOn(Topic)) return;
        foreach (var w in watched.Values) w.Shown = false;
        foreach (var text in SceneManager.FindAll<Text>(includeInactive: false))
        {
            if (!isShown(text) || text.Transform is not RectTransform rt) continue;
            if (!watched.TryGetValue(text, out var w)) watched[text] = w = new Watched(nextId++);
            w.Shown = true;
            var rect = Trace.PixelRectOf(rt);
            var same = rect == w.Seen && string.Equals(text.Value, w.Value, StringComparison.Ordinal);
            w.Still = same ? w.Still + 1 : 0;
            if (!same && w.Told)
            {
                Trace.Emit(Topic, idOf(w) + " hidden");
                w.Told = false;
            }
            w.Seen = rect;
            w.Value = text.Value;
            if (w.Told || w.Still < SettleFrames) continue;
            Trace.Emit(Topic, idOf(w) + " " + Trace.Format(rect) + " " + hex(text.Color) + " " + pathOf(text.Transform) + " " + text.Value.Replace('\n', ' '));
            w.Told = true;
        }
        foreach (var w in watched.Values)
        {
            if (w.Shown || !w.Told) continue;
            Trace.Emit(Topic, idOf(w) + " hidden");
            w.Told = false;
        }
    }

    private static string hex(Engine.Core.Color c) => string.Create(CultureInfo.InvariantCulture,
        $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}");

    private static string pathOf(Transform t) => t.Parent == null ? t.GameObject.Name : pathOf(t.Parent) + "/" + t.GameObject.Name;

    private static string idOf(Watched w) => w.Id.ToString(CultureInfo.InvariantCulture);

    private static bool isShown(Text text)
    {
        if (!text.IsActiveAndEnabled || text.Color.A < 0.99f || string.IsNullOrWhiteSpace(text.Value)) return false;
        for (var t = text.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: false }) return false;
        return true;
    }
}
