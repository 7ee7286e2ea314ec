using Homemerge.Engine.Storage;

namespace Homemerge.Testing.Saves;

/// <summary>A store that tells when each commit starts and ends, for crash tests that stop the game there.</summary>
public sealed class ObservedStore : StoreWrapper
{
    public ObservedStore(IPreferenceStore inner) : base(inner)
    {
    }

    /// <summary>Commits begun so far.</summary>
    public int Commits { get; private set; }

    /// <summary>Told with the commit's number before it writes anything.</summary>
    public Action<int>? BeforeCommit { get; set; }

    /// <summary>Told with the commit's number once it is durable.</summary>
    public Action<int>? AfterCommit { get; set; }

    public override void Commit()
    {
        Commits++;
        BeforeCommit?.Invoke(Commits);
        Inner.Commit();
        AfterCommit?.Invoke(Commits);
    }
}
