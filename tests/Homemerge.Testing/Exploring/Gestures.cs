using System.Numerics;
using Homemerge.Engine.Input;
using Homemerge.Game.Board;

namespace Homemerge.Testing.Exploring;

/// <summary>
/// Drags as a finger makes them, through the pointer router: down, moves a frame apart
/// (with pauses and a key between them when asked), up. It watches one rule as it goes: a
/// popup that opens while the finger is down covers the board, so letting go over it must
/// not move, merge or bag anything under it.
/// </summary>
public sealed class Gestures
{
    private const double CoarseFrame = 0.1;

    private readonly Action<string> fault;

    /// <param name="fault">Told what a drag did under a popup that opened during it.</param>
    public Gestures(Action<string> fault) => this.fault = fault;

    /// <summary>A drag from <paramref name="from"/> to <paramref name="to"/> in <paramref name="moves"/> moves; <paramref name="pause"/> seconds pass half way, and <paramref name="key"/> is pressed there.</summary>
    public void drag(HeadlessHost host, Vector2 from, Vector2 to, int moves, double pause = 0, Key? key = null)
    {
        var openBefore = ShownScreen.popups().Select(p => p.GameObject.Name).ToHashSet();
        var chip = chipAt(from);
        PointerRouter.PointerDown(from);
        host.Frames(1);
        for (var i = 1; i <= moves; i++)
        {
            PointerRouter.PointerMove(Vector2.Lerp(from, to, i / (float)moves));
            host.Frames(1);
            if (i != moves / 2) continue;
            if (key is { } k) host.Press(k);
            if (pause > 0) host.Step(pause, CoarseFrame);
        }
        var opened = ShownScreen.popups().Select(p => p.GameObject.Name).Where(n => !openBefore.Contains(n)).ToList();
        var place = placeOf(chip);
        var mark = BoardMoves.mark();
        PointerRouter.PointerUp(to);
        host.Frames(1);
        if (opened.Count == 0 || chip == null) return;
        var now = placeOf(chip);
        if (now != place || BoardMoves.mark() != mark)
            fault($"a drag under way ({chip.item.id}) when {string.Join(", ", opened)} opened went on under it: the chip went from {place} to {now}");
    }

    /// <summary>Presses on a point and moves a little, without letting go: what a restart may interrupt.</summary>
    public static void press(HeadlessHost host, Vector2 from, Vector2 toward, int moves)
    {
        PointerRouter.PointerDown(from);
        host.Frames(1);
        for (var i = 1; i <= moves; i++)
        {
            PointerRouter.PointerMove(Vector2.Lerp(from, toward, i / 6f));
            host.Frames(1);
        }
    }

    private static Chip? chipAt(Vector2 point) =>
        PointerRouter.HitTest(point) is { } hit && ScreenTargets.handlerOf(hit.GameObject)?.GetComponent<Chip>() is { id: not -1 } chip ? chip : null;

    private static string placeOf(Chip? chip) =>
        chip is not { IsAlive: true } ? "gone" : chip.inInventory ? "the Bag" : "cell " + chip.cellId;
}
