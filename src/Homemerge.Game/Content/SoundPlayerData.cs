namespace Homemerge.Game.Content;

/// <summary>One sound player as written in Content/Sounds/sounds.json: its clip file and settings.</summary>
public sealed class SoundPlayerData
{
    public string? clip { get; set; }

    public bool loop { get; set; }

    public float volume { get; set; } = 1f;
}
