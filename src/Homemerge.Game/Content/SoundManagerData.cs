namespace Homemerge.Game.Content;

/// <summary>The music and effects player's wiring as written in Content/Sounds/sounds.json.</summary>
public sealed class SoundManagerData
{
    /// <summary>Clip slot (e.g. "ErrorSound", "GameMusicBeach") to file.</summary>
    public Dictionary<string, string> clips { get; set; } = new();

    public List<string> CountTimeSound { get; set; } = new();

    public List<string> CheeringSound { get; set; } = new();

    public SoundPlayerData? MusicSource { get; set; }

    public SoundPlayerData? EffectSource { get; set; }

    public List<SoundPlayerData> musicMenu { get; set; } = new();

    public List<SoundPlayerData> musicGameplay { get; set; } = new();

    /// <summary>The further players ("coins", "popup", ...) by name.</summary>
    public Dictionary<string, SoundPlayerData> players { get; set; } = new();
}
