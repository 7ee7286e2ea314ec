namespace Homemerge.Desktop.Rendering.Fonts;

/// <summary>The characters the fonts are rasterised for; anything else draws as '?'.</summary>
internal static class Codepoints
{
    public static readonly int[] All = Build();

    private static int[] Build()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        // Latin-1: accented letters, ×, ÷, «», °, and friends.
        for (var c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(new[] { 0x152, 0x153, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC });
        return list.ToArray();
    }
}
