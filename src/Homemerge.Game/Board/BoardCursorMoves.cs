using System.Numerics;
using Homemerge.Engine.Input;

namespace Homemerge.Game.Board;

/// <summary>Where a cursor step leads: inside the grid by rows and columns, elsewhere by what lies that way on screen.</summary>
public static class BoardCursorMoves
{
    /// <summary>The cell one step from <paramref name="cell"/> (row 0 at the top), or -1 past the board's edge.</summary>
    public static int step(int cell, GameAction direction, int width, int height)
    {
        var row = cell / width;
        var column = cell % width;
        switch (direction)
        {
            case GameAction.Up: row--; break;
            case GameAction.Down: row++; break;
            case GameAction.Left: column--; break;
            case GameAction.Right: column++; break;
            default: return -1;
        }
        if (row < 0 || row >= height || column < 0 || column >= width) return -1;
        return column + row * width;
    }

    /// <summary>
    /// The place nearest that way from <paramref name="from"/> (world units, y up), what lies
    /// off to the side counting double; -1 when nothing lies that way (within 45 degrees).
    /// </summary>
    public static GameAction opposite(GameAction direction) => direction switch
    {
        GameAction.Up => GameAction.Down,
        GameAction.Down => GameAction.Up,
        GameAction.Left => GameAction.Right,
        _ => GameAction.Left,
    };

    public static int nearestThatWay(Vector2 from, GameAction direction, IReadOnlyList<Vector2> places)
    {
        var way = direction switch
        {
            GameAction.Up => Vector2.UnitY,
            GameAction.Down => -Vector2.UnitY,
            GameAction.Left => -Vector2.UnitX,
            GameAction.Right => Vector2.UnitX,
            _ => Vector2.Zero,
        };
        if (way == Vector2.Zero) return -1;
        var best = -1;
        var bestCost = float.MaxValue;
        for (var i = 0; i < places.Count; i++)
        {
            var d = places[i] - from;
            var along = Vector2.Dot(d, way);
            // Only what lies ahead; a place level with this one is not "that way".
            if (along <= 1f) continue;
            var aside = MathF.Abs(d.X * way.Y - d.Y * way.X);
            if (aside > along) continue;
            var cost = along + 2 * aside;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
            }
        }
        return best;
    }
}
