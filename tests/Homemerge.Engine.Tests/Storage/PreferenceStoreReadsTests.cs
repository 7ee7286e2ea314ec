/*
 * Runs the same cases against the in-memory store and the SQLite store, so that both agree on what
 * counts as an int and on how a key's content is described. A case is a short text such as "float
 * 0.5", which is split into a type and a value, written under one key and read back.
 */
using Homemerge.Engine.Storage;

namespace Homemerge.Engine.Tests.Storage;

public sealed class PreferenceStoreReadsTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    // what the key holds, whether it reads as an int, what a warning says it holds
    public static TheoryData<string, bool, string> Held => new()
    {
        { "int 0", true, "0" },
        { "int -2147483648", true, "-2147483648" },
        { "int 2147483647", true, "2147483647" },
        { "float 0.5", false, "0.5" },
        { "float NaN", false, "NaN" },
        { "text 1", false, "\"1\"" },
        { "nothing", false, "nothing" },
    };

    [Theory]
    [MemberData(nameof(Held))]
    public void A_damaged_int_is_told_from_a_missing_one_on_both_stores(string holds, bool isInt, string described)
    {
        using var sqlite = PreferenceStoreOpener.Open(folder.Path).Store;
        foreach (var store in new IPreferenceStore[] { new MemoryPreferenceStore(), sqlite })
        {
            var parts = holds.Split(' ');
            // "nothing" matches no case, so the key stays unwritten and stands for a missing
            // value.
            switch (parts[0])
            {
                case "int":
                    store.SetInt("k", int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "float":
                    store.SetFloat("k", float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "text":
                    store.SetString("k", parts[1]);
                    break;
            }
            // A stored 0 must give true, which is what tells it from a missing key.
            Assert.Equal(isInt, store.TryGetInt("k", out var value));
            if (isInt) Assert.Equal(parts[1], value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Text is described in quotes, so "1" stored as text differs from the int 1.
            Assert.Equal(described, store.Describe("k"));
        }
    }
}
