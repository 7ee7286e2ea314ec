using Homemerge.Engine.Core;

namespace Homemerge.Game.App;

/// <summary>
/// Work that one step of play may ask for several times (a merge removes two chips and makes
/// one: the saved id list, the item panel and the task badges would each be redone three
/// times): inside <see cref="Hold"/> a request is only noted, and the work runs once when the
/// outermost hold ends, before anything is drawn or read back.
/// </summary>
public sealed class BatchedCall
{
    private readonly Action work;
    private int holds;
    private bool asked;

    public BatchedCall(Action work)
    {
        this.work = work;
        ProcessState.Register(() =>
        {
            holds = 0;
            asked = false;
        });
    }

    /// <summary>Runs the work now, or at the end of the hold it is asked in.</summary>
    public void Request()
    {
        if (holds > 0)
        {
            asked = true;
            return;
        }
        work();
    }

    public Scope Hold()
    {
        holds++;
        return new Scope(this);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly BatchedCall owner;

        internal Scope(BatchedCall owner) => this.owner = owner;

        public void Dispose()
        {
            if (owner == null || --owner.holds > 0 || !owner.asked) return;
            owner.asked = false;
            owner.work();
        }
    }
}
