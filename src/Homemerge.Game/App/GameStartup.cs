namespace Homemerge.Game.App;

/// <summary>What the host (desktop program, test host, benchmark) chooses for a run.</summary>
public sealed class GameStartup
{
    /// <summary>Folder of the save database and other files; the host resolves the default.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Start a new game in that folder.</summary>
    public bool Fresh { get; init; }

    /// <summary>On a fresh folder, store the landscape player group.</summary>
    public bool Landscape { get; init; }

    /// <summary>Folder that holds the authored content (items, boards, pictures, fonts).</summary>
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>A store to use instead of the save database in <see cref="DataFolder"/> (tests, benchmarks).</summary>
    public Homemerge.Engine.Storage.IPreferenceStore? Store { get; init; }

    public Homemerge.Engine.Core.IClock? Clock { get; init; }

    public Homemerge.Engine.Core.IRandom? Random { get; init; }

    /// <summary>
    /// Open on the room screen, as the game does. Tests of the board start on the board instead:
    /// the room is loaded and set up all the same.
    /// </summary>
    public bool OpenRoomAtStart { get; init; } = true;
}
