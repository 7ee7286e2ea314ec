namespace Homemerge.Game.Content;

/// <summary>Content/Sounds/sounds.json: which clip every player holds and which effect each moment of play makes.</summary>
public sealed class SoundsFile
{
    /// <summary>The clip of every game player the file does not name.</summary>
    public string? silent { get; set; }

    /// <summary>The game's sound players by field name ("popupSound", "coinSound", ...).</summary>
    public Dictionary<string, SoundPlayerData> controller { get; set; } = new();

    public SoundManagerData manager { get; set; } = new();

    /// <summary>Moment of play ("Merge", "Error", ...) to effect ("Finded", "Error", ...).</summary>
    public Dictionary<string, string> events { get; set; } = new();
}
