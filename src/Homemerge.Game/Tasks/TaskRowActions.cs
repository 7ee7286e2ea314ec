using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Tasks;

/// <summary>
/// Binds a tasks-popup row's buttons to that row. Rows are copies of the first one, so each
/// copy binds its own buttons when it is made rather than keeping the first row's.
/// </summary>
public sealed class TaskRowActions : Component
{
    public TasksPopup? popup;
    public Button? goButton;
    public Button? completeButton;

    public void bind(TasksPopup owner, Button go, Button complete)
    {
        popup = owner;
        goButton = go;
        completeButton = complete;
        wire();
    }

    protected override void OnCreate() => wire();

    private void wire()
    {
        if (goButton != null)
        {
            goButton.RemoveAllListeners();
            goButton.AddListener(() => popup?.show(Transform));
        }
        if (completeButton != null)
        {
            completeButton.RemoveAllListeners();
            completeButton.AddListener(() => popup?.complete(Transform));
        }
    }
}
