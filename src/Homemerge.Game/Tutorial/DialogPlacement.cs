using System.Numerics;

namespace Homemerge.Game.Tutorial;

/// <summary>
/// Where the character's card stands: at the bottom in the middle as long as that covers
/// nothing the line is about, else in a bottom corner, else at the top; when every place
/// covers something, the one that covers least. Wide screens are where the corners differ.
/// </summary>
public static class DialogPlacement
{
    /// <summary>How far to move the card from where it is to where it should stand.</summary>
    public static Vector2 shift(ScreenBox screen, ScreenBox card, float margin, IReadOnlyList<ScreenBox> avoid)
    {
        var bottom = screen.Min.Y + margin - card.Min.Y;
        var top = screen.Max.Y - margin - card.Max.Y;
        var centre = screen.Centre.X - card.Centre.X;
        var left = screen.Min.X + margin - card.Min.X;
        var right = screen.Max.X - margin - card.Max.X;
        Span<Vector2> places = stackalloc Vector2[]
        {
            new(centre, bottom), new(left, bottom), new(right, bottom),
            new(centre, top), new(left, top), new(right, top),
        };
        var best = places[0];
        var least = float.MaxValue;
        foreach (var place in places)
        {
            var covered = 0f;
            var moved = card.Moved(place);
            foreach (var box in avoid) covered += moved.OverlapArea(box);
            if (covered <= 0) return place;
            if (covered < least)
            {
                least = covered;
                best = place;
            }
        }
        return best;
    }
}
