/*
 * Holds the interface's colours as shared read-only values, set once when the type is first used.
 * Other classes take them from here, some into static fields of their own, such as the faces of
 * SettingsChoice and the track colours of SettingsSwitch, so a change here reaches those too.
 */
using Homemerge.Engine.Core;

namespace Homemerge.Game.Ui;

/// <summary>
/// The game's palette: warm wood and cream, one accent for selection. Faces that carry white
/// text (buttons, ribbons) are dark enough for it to read at 4.5:1.
/// </summary>
public static class Theme
{
    public static readonly Color Background = Color.FromHex("#F2DFC4");
    public static readonly Color BackgroundTop = Color.FromHex("#E8CFAE");
    public static readonly Color Wood = Color.FromHex("#B7875C");
    public static readonly Color WoodDark = Color.FromHex("#8E623F");
    public static readonly Color BoardInner = Color.FromHex("#E6D0AE");
    public static readonly Color CellLight = Color.FromHex("#F8EEDC");
    public static readonly Color CellDark = Color.FromHex("#EFE0C6");
    public static readonly Color Tile = Color.FromHex("#FFFCF5");
    public static readonly Color TileShadow = Color.FromHex("#D6BE98");
    public static readonly Color Selection = Color.FromHex("#FFB21E");
    public static readonly Color LevelBadge = Color.FromHex("#8A5A3B");
    /// <summary>
    /// Letters and outline of an unchosen settings button; on Cream it reads at about 9.5:1.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#5B3A24");
    public static readonly Color Panel = Color.FromHex("#FFF7EA");
    public static readonly Color Recharge = Color.FromHex("#79C95F");
    public static readonly Color Glow = Color.FromHex("#FFE27A");
    public static readonly Color PillEdge = Color.FromHex("#D9BF98");
    public static readonly Color BarTrack = Color.FromHex("#E3CBA6");
    public static readonly Color TimerTag = Color.FromHex("#6B4429");
    /// <summary>
    /// Equal to Panel but a separate value, so changing one leaves the other as it was.
    /// </summary>
    public static readonly Color Cream = Color.FromHex("#FFF7EA");
    /// <summary>
    /// The track of a switch that is on; white on it reads at about 5.3:1.
    /// </summary>
    public static readonly Color Buy = Color.FromHex("#357A26");
    public static readonly Color BuyEdge = Color.FromHex("#235417");
    public static readonly Color Close = Color.FromHex("#C0392B");
    public static readonly Color CloseEdge = Color.FromHex("#8E2A20");
    /// <summary>
    /// Fills the chosen settings button under white letters, at about 5.1:1; a lighter shade soon
    /// falls below 4.5:1.
    /// </summary>
    public static readonly Color Title = Color.FromHex("#A85A12");
    /// <summary>
    /// The only see-through entry: at alpha 0.6, white beneath it comes out as about (0.50, 0.46,
    /// 0.44).
    /// </summary>
    public static readonly Color Backdrop = new(0.16f, 0.1f, 0.06f, 0.6f);
    public static readonly Color Splash = Color.FromHex("#F6E7D2");
    public static readonly Color SpeedUp = Color.FromHex("#2A6FA8");
    public static readonly Color SpeedUpEdge = Color.FromHex("#1C4E78");
    public static readonly Color Bubble = Color.FromHex("#8446B0");
    public static readonly Color BubbleEdge = Color.FromHex("#5C2F7E");
    public static readonly Color InkSoft = Color.FromHex("#6E503A");
    public static readonly Color Locked = Color.FromHex("#D9C3A0");
    public static readonly Color LockedEdge = Color.FromHex("#C2A67E");
}
