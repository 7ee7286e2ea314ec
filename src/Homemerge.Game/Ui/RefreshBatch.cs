using Homemerge.Engine.Core;

namespace Homemerge.Game.Ui;

/// <summary>
/// A view refresh that one step of play may ask for several times (a merge removes the
/// selected chip, then selects the new one): inside <see cref="Hold"/> it is only noted, and it
/// runs once when the outermost hold ends, before anything is drawn.
/// </summary>
public sealed class RefreshBatch
{
    private readonly Action refresh;
    private int holds;
    private bool asked;

    public RefreshBatch(Action refresh)
    {
        this.refresh = refresh;
        ProcessState.Register(() =>
        {
            holds = 0;
            asked = false;
        });
    }

    /// <summary>Runs the refresh now, or at the end of the hold it is asked in.</summary>
    public void Request()
    {
        if (holds > 0)
        {
            asked = true;
            return;
        }
        refresh();
    }

    public Scope Hold()
    {
        holds++;
        return new Scope(this);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly RefreshBatch owner;

        internal Scope(RefreshBatch owner) => this.owner = owner;

        public void Dispose()
        {
            if (owner == null || --owner.holds > 0 || !owner.asked) return;
            owner.asked = false;
            owner.refresh();
        }
    }
}
