using Raylib_cs;

namespace Homemerge.Desktop.Tests;

/// <summary>The tutorial's characters stay the same people from picture to picture.</summary>
public sealed class CharacterPictureTests
{
    private static string picture(string name) => Path.Combine(AppContext.BaseDirectory, "Content", "Pictures", "Ui", name + ".png");

    /// <summary>
    /// The mean colour of the opaque pixels in the top quarter that are not skin (a raised hand
    /// may be there): the hair, in a head-and-shoulders picture.
    /// </summary>
    private static (double R, double G, double B) hairOf(Screenshot s)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = 0; y < s.Height / 4; y++)
        for (var x = 0; x < s.Width; x++)
        {
            var c = s.At(x, y);
            if (c.A < 250 || (c.R > 200 && c.G > 150 && c.B < 90)) continue;
            r += c.R;
            g += c.G;
            b += c.B;
            n++;
        }
        Assert.True(n > s.Width * s.Height / 16, $"only {n} hair pixels found");
        return (r / n, g / n, b / n);
    }

    [Fact]
    public void the_heroine_has_the_same_hair_in_both_her_pictures()
    {
        var plain = hairOf(Screenshot.Load(picture("velka")));
        var waving = hairOf(Screenshot.Load(picture("velka_smile")));
        var apart = Math.Abs(plain.R - waving.R) + Math.Abs(plain.G - waving.G) + Math.Abs(plain.B - waving.B);
        Assert.True(apart < 30, $"her hair is {plain} in one picture and {waving} in the other");
    }
}
