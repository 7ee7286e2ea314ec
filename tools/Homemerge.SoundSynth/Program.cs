/*
 * Renders the files listed by SoundBank one at a time and either writes each to the target folder
 * or compares it byte for byte with the copy there. The comparison works only because rendering
 * gives the same bytes on every run.
 */
using Homemerge.SoundSynth;

// Renders the game's sounds into Content/Sounds (or the folder given); --check compares instead.
var check = args.Contains("--check");
var folder = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? Path.Combine(repoRoot(), "Content", "Sounds");
if (args.Contains("--help"))
{
    Console.WriteLine("Homemerge.SoundSynth [FOLDER] [--check]: writes every sound as WAV into FOLDER (default Content/Sounds); --check reports files that differ.");
    return 0;
}
Directory.CreateDirectory(folder);
var differ = 0;
foreach (var file in SoundBank.Files)
{
    var bytes = SoundBank.Render(file);
    var path = Path.Combine(folder, file);
    if (check)
    {
        // A missing file counts as different, and the exists test keeps ReadAllBytes from throwing
        // on it.
        var same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        if (!same) differ++;
        Console.WriteLine($"{(same ? "same   " : "DIFFERS")} {file}");
        continue;
    }
    File.WriteAllBytes(path, bytes);
    // The duration leaves out the 44 header bytes and counts two bytes per mono sample.
    Console.WriteLine($"{file,-20} {bytes.Length / 1024.0,8:0.0} KB {(bytes.Length - 44) / 2.0 / SoundBank.SampleRate,6:0.00} s");
}
// Writing leaves differ at 0, so only a failed check exits with 1.
return differ == 0 ? 0 : 1;

static string repoRoot()
{
    // Climbs from the current directory to the nearest folder holding the solution file, falling
    // back to the current directory at the root.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Homemerge.sln"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
