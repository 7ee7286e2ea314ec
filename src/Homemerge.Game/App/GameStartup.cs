namespace Homemerge.Game.App;

/// <summary>What the host (desktop program, test host, benchmark) chooses for a run.</summary>
public sealed class GameStartup
{
    /// <summary>Folder of the save database and other files; the host resolves the default.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Start a new game in that folder.</summary>
    public bool Fresh { get; init; }

    /// <summary>On a new save, the landscape orientation group instead of a random one.</summary>
    public bool Landscape { get; init; }

    /// <summary>On a new save, the portrait orientation group instead of a random one.</summary>
    public bool Portrait { get; init; }

    /// <summary>A save without tutorial progress starts with the tutorial done (tests of everything else, returning testers).</summary>
    public bool SkipTutorial { get; init; }

    /// <summary>Developer aids on: developer keys, the group panel, the free camera, the frame counter.</summary>
    public bool Dev { get; init; }

    /// <summary>Folder that holds the authored content (items, boards, pictures, fonts).</summary>
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>A store to use instead of the save database in <see cref="DataFolder"/> (tests, benchmarks).</summary>
    public Homemerge.Engine.Storage.IPreferenceStore? Store { get; init; }

    public Homemerge.Engine.Core.IClock? Clock { get; init; }

    public Homemerge.Engine.Core.IRandom? Random { get; init; }

    /// <summary>Draws of the player groups, kept apart from <see cref="Random"/>; a time-seeded one when null.</summary>
    public Homemerge.Engine.Core.IRandom? GroupRandom { get; init; }

    /// <summary>The analytics SDK; when null, the local one that records the events in the save.</summary>
    public Homemerge.Engine.Analytics.IAnalyticsSdk? Analytics { get; init; }

    /// <summary>
    /// Open on the room screen, as the game does. Tests of the board start on the board instead:
    /// the room is loaded and set up all the same.
    /// </summary>
    public bool OpenRoomAtStart { get; init; } = true;
}
