/*
 * Checks how JSON content files are read into typed data: file order, lenient syntax, and errors
 * that say where the trouble is. Each test writes small files under a temporary root and reads
 * them with type information bound to a set of options. Those options matter, because the reader
 * accepts only ones made by its own NewOptions.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Homemerge.Engine.Assets;
using Xunit;

namespace Homemerge.Engine.Tests.Assets;

public sealed class JsonContentTests : IDisposable
{
    public sealed class Shelf
    {
        public string name { get; set; } = "";
        public int size { get; set; }
    }

    /// <summary>
    /// A fresh name for each test instance keeps tests from seeing each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "hm-json-" + Guid.NewGuid().ToString("N"));

    public JsonContentTests() => Directory.CreateDirectory(Path.Combine(root, "Shelves"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static JsonTypeInfo<Shelf> Reader(JsonSerializerOptions options)
    {
        // The resolver must be set before the type information is asked for, which fails without
        // one.
        options.TypeInfoResolver = new DefaultJsonTypeInfoResolver();
        return (JsonTypeInfo<Shelf>)options.GetTypeInfo(typeof(Shelf));
    }

    private void write(string name, string json) => File.WriteAllText(Path.Combine(root, "Shelves", name), json);

    [Fact]
    public void a_folder_is_read_in_ordinal_name_order_with_comments_and_trailing_commas()
    {
        // Ordinal order compares character codes, so B (66) comes before a (97) and b (98). Having
        // both b.json and B.json needs a case-sensitive file system.
        write("b.json", """{ "name": "low", "size": 2, }""");
        write("B.json", "// the big one\n{ \"name\": \"top\", \"size\": 9 }");
        // The size is left out, so it stays at its default of 0.
        write("a.json", """{ "name": "mid", /* default size */ }""");

        var read = JsonContent.ReadFolder(root, "Shelves", Reader(JsonContent.NewOptions()));

        Assert.Equal(new[] { "Shelves/B.json", "Shelves/a.json", "Shelves/b.json" }, read.Select(r => r.File));
        Assert.Equal(new[] { ("top", 9), ("mid", 0), ("low", 2) }, read.Select(r => (r.Data.name, r.Data.size)));
    }

    /// <summary>
    /// Covers an unknown property, a missing value and a bare null; the last has no line to point
    /// to, so the whole file is named.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"x\",\n \"sise\": 3 }", "line 2", "sise")]
    [InlineData("{ \"name\": \"x\",\n \"size\": }", "line 2", "size")]
    [InlineData("null", "file", "is empty")]
    public void a_bad_file_is_named_with_where_and_what(string json, string where, string named)
    {
        write("bad.json", json);
        var e = Assert.Throws<ContentFileException>(() => JsonContent.ReadFile(root, "Shelves/bad.json", Reader(JsonContent.NewOptions())));
        Assert.Equal("Shelves/bad.json", e.File);
        Assert.StartsWith(where, e.Where);
        // The name may stand in either the place or the problem text, so both are searched
        // together.
        Assert.Contains(named, e.Where + " " + e.Problem);
    }

    [Fact]
    public void a_reader_made_with_other_rules_is_refused()
    {
        // Default options would silently skip the unknown colour, so the refusal has to come from
        // checking the options themselves.
        write("ok.json", """{ "name": "x", "colour": "red" }""");
        Assert.Throws<ArgumentException>(() => JsonContent.ReadFile(root, "Shelves/ok.json", Reader(new JsonSerializerOptions())));
    }
}
