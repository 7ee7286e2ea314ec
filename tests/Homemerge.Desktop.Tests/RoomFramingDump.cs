/*
 * Prints the measured framing of both settings in both orientations, with placeholders and bubbles
 * from the unfurnished run and each furniture style from the furnished one; it asserts nothing, so
 * it fails only if measuring throws.
 */
using Xunit.Abstractions;

namespace Homemerge.Desktop.Tests;

[Collection("Window")]
public sealed class RoomFramingDump(ITestOutputHelper output)
{
    [Fact]
    public void dump()
    {
        foreach (var setting in new[] { 0, 1 })
            foreach (var landscape in new[] { false, true })
            {
                var fresh = RoomFraming.Measure(setting, landscape, furnished: false);
                var full = RoomFraming.Measure(setting, landscape, furnished: true);
                output.WriteLine($"scene {fresh.Scene} shell {fresh.ShellShare:0.000}");
                foreach (var p in fresh.Pieces.Concat(fresh.Bubbles).Concat(full.Pieces)) output.WriteLine($"  {p.Task} {p.What} {p.Rect}");
            }
    }
}
