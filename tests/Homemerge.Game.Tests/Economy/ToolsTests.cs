/*
 * Covers the static Tools helpers in three groups. Texts checks number and time formatting, which
 * is pure input and output. SceneObjects builds small object trees and checks the helpers that
 * show, clone, size and animate their children, running frames by hand for the animations. Sheets
 * checks which text file LoadAsText picks, using real files in a temporary folder. The last two
 * change process-wide state, so they share one collection and reset that state around their tests.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Economy;

namespace Homemerge.Game.Tests.Economy;

/// <summary>
/// Screen size, folders, tweens and the object tree are shared by the whole process, so tests of
/// this collection must not run beside others.
/// </summary>
[CollectionDefinition("Tools", DisableParallelization = true)]
public sealed class ToolsCollection
{
}

public static class ToolsTests
{
    public sealed class Texts
    {
        /// <summary>
        /// Each limit is passed only by a larger number: 1000 stays whole and 1001 becomes "1.00K".
        /// Decimals fall from two to one above 10000 and to none above 100000, then start again
        /// with M above 1000000. So 12345 gives 12.345 and "12.3K", while 999999 rounds up to
        /// "1,000K" without moving on to M. Negative numbers are neither shortened nor grouped.
        /// </summary>
        [Theory]
        [InlineData(0, "0")]
        [InlineData(999, "999")]
        [InlineData(1000, "1000")]
        [InlineData(1001, "1.00K")]
        [InlineData(1500, "1.50K")]
        [InlineData(1005, "1.01K")] // the float 1.005 lies just below the half
        [InlineData(10000, "10.00K")]
        [InlineData(10001, "10.0K")]
        [InlineData(12345, "12.3K")]
        [InlineData(12350, "12.4K")]
        [InlineData(100000, "100.0K")]
        [InlineData(100001, "100K")]
        [InlineData(100500, "101K")] // an exact half goes up, not to the even 100
        [InlineData(999999, "1,000K")]
        [InlineData(1000000, "1,000K")]
        [InlineData(1000001, "1.00M")]
        [InlineData(2500000, "2.50M")]
        [InlineData(10000000, "10.00M")]
        [InlineData(10000001, "10.0M")]
        [InlineData(100000000, "100.0M")]
        [InlineData(100000001, "100M")]
        [InlineData(int.MaxValue, "2,147M")]
        [InlineData(-5000, "-5000")]
        [InlineData(-2000000, "-2000000")]
        public void getNumberString_shortens_by_size(int number, string expected) =>
            Assert.Equal(expected, Tools.getNumberString(number));

        /// <summary>
        /// Rounding comes before grouping, so 999.6 gains a separator as "1,000". A half goes away
        /// from zero: 2.5 gives "3", where rounding to even would give "2".
        /// </summary>
        [Theory]
        [InlineData(0.0, "0")]
        [InlineData(7.0, "7")]
        [InlineData(1234567.0, "1,234,567")]
        [InlineData(999.6, "1,000")]
        [InlineData(2.5, "3")]
        [InlineData(-1234.0, "-1,234")]
        public void getToString_of_double_groups_whole_numbers(double number, string expected) =>
            Assert.Equal(expected, Tools.getToString(number));

        [Theory]
        [InlineData(0, "0")]
        [InlineData(12, "12")]
        [InlineData(1000, "1,000")]
        [InlineData(1234567, "1,234,567")]
        [InlineData(-45678, "-45,678")]
        public void getToString_of_int_groups_digits(int number, string expected) =>
            Assert.Equal(expected, Tools.getToString(number));

        /// <summary>
        /// The other expected texts rely on these separators, whatever the culture of the machine
        /// that runs them.
        /// </summary>
        [Fact]
        public void culture_uses_us_separators()
        {
            Assert.Equal(",", Tools.culture.NumberFormat.NumberGroupSeparator);
            Assert.Equal(".", Tools.culture.NumberFormat.NumberDecimalSeparator);
            Assert.Equal("1,234.50", 1234.5m.ToString("N2", Tools.culture));
        }

        /// <summary>
        /// From a day up, minutes and seconds are not printed, and from an hour up, seconds are
        /// not. The spaces are part of the result: one day and five minutes end in two of them,
        /// three days and 59 seconds in one.
        /// </summary>
        [Theory]
        [InlineData(1, 2, 3, 0, "1d 2h ")]
        [InlineData(0, 2, 5, 10, "2h 5m")]
        [InlineData(0, 0, 5, 10, "5m 10s")]
        [InlineData(0, 0, 0, 10, "10s")]
        [InlineData(0, 0, 0, 0, "0s")]
        [InlineData(1, 0, 5, 0, "1d  ")]
        [InlineData(3, 0, 0, 59, "3d ")]
        [InlineData(0, 4, 0, 30, "4h ")]
        public void getTimeStr_shows_the_leading_units(int days, int hours, int minutes, int seconds, string expected) =>
            Assert.Equal(expected, Tools.getTimeStr(new TimeSpan(days, hours, minutes, seconds)));
    }

    [Collection("Tools")]
    public sealed class SceneObjects
    {
        /// <summary>
        /// The test object is built anew for each test, so each one starts without objects or
        /// tweens from the one before.
        /// </summary>
        public SceneObjects() => ProcessState.Reset();

        /// <summary>
        /// The size of 500 by 800 matters to the content tests, which expect widths worked out from
        /// the 500.
        /// </summary>
        private static GameObject uiRoot(string name = "root")
        {
            var root = new GameObject(name, isUi: true);
            root.RectTransform!.SizeDelta = new Vector2(500, 800);
            return root;
        }

        /// <summary>
        /// The children are not marked as UI, but under a UI parent they still get a RectTransform,
        /// which the layout tests use.
        /// </summary>
        private static GameObject[] children(GameObject parent, int count) =>
            Enumerable.Range(0, count).Select(i => new GameObject("c" + i, parent.Transform)).ToArray();

        /// <summary>
        /// The two values belong to a phone of 1125 x 2436 and a tablet of 1536 x 2048, and other
        /// screens lie on the line between them by width over height. For 1080 x 1920 that is
        /// 0.5625, between 0.4618 and 0.75, about 0.65 of the way to the phone: 58 + 2 * 0.65 =
        /// 59.3. Landscape has its own pair of ratios, 2.1653 and 1.3333, so a square at 1 falls
        /// beyond the tablet and gives 57.2.
        /// </summary>
        [Theory]
        [InlineData(1125f, 2436f, 60f)]
        [InlineData(1536f, 2048f, 58f)]
        [InlineData(1080f, 1920f, 59.3013f)]
        [InlineData(2436f, 1125f, 60f)]
        [InlineData(2048f, 1536f, 58f)]
        [InlineData(1000f, 1000f, 57.1987f)] // square counts as landscape
        [InlineData(750f, 2000f, 60.6025f)] // taller than the phone: carried on past it, not clamped
        public void getNumberDependingOnScreenSize_follows_the_aspect(float width, float height, float expected)
        {
            Platform.ScreenSize = new Vector2(width, height);
            Assert.Equal(expected, Tools.getNumberDependingOnScreenSize(60, 58), 0.001f);
        }

        [Fact]
        public void enableGO_shows_only_the_chosen_child()
        {
            var root = uiRoot();
            var c = children(root, 4);
            // The chosen child starts hidden, so the helper must switch it on as well as switch
            // the others off.
            c[2].SetActive(false);

            Tools.enableGO(root.Transform, 2);

            Assert.Equal([false, false, true, false], c.Select(x => x.ActiveSelf));
        }

        [Fact]
        public void enableGO_with_minus_one_hides_all()
        {
            var root = uiRoot();
            var c = children(root, 4);
            // Minus one matches no child. One is already hidden, and it must stay so rather than
            // be toggled.
            c[1].SetActive(false);

            Tools.enableGO(root.Transform, -1);

            Assert.All(c, x => Assert.False(x.ActiveSelf));
        }

        [Fact]
        public void getCell_reuses_an_existing_child()
        {
            var root = uiRoot();
            var c = children(root, 3);

            // Index 1 exists among three children, so no template is needed and nothing is added.
            var cell = Tools.getCell(root.Transform, 1, null);

            Assert.Same(c[1].Transform, cell);
            Assert.Equal(3, root.Transform.ChildCount);
        }

        [Fact]
        public void getCell_clones_the_template_as_last_child_at_full_scale()
        {
            var root = uiRoot();
            children(root, 2);
            var template = new GameObject("template", isUi: true);
            // The template is at half scale, so the full scale expected below has to be set on the
            // clone and can't be inherited.
            template.Transform.LocalScale = new Vector3(0.5f);
            new GameObject("label", template.Transform);

            var cell = Tools.getCell(root.Transform, 2, template);

            Assert.NotNull(cell);
            Assert.Same(root.Transform.GetChild(2), cell);
            Assert.NotSame(template.Transform, cell);
            // The clone keeps the plain name, without a suffix, and brings its own copy of the
            // label. The template itself stays outside the group.
            Assert.Equal("template", cell.GameObject.Name);
            Assert.NotNull(cell.Find("label"));
            Assert.Equal(Vector3.One, cell.LocalScale);
            Assert.Null(template.Transform.Parent);
        }

        [Fact]
        public void getCell_without_template_clones_the_first_child()
        {
            var root = uiRoot();
            var c = children(root, 1);
            c[0].Transform.LocalScale = Vector3.Zero;

            // Index 5 is far past the single child, yet one call adds one clone and doesn't fill
            // the gap: the count goes from 1 to 2.
            var cell = Tools.getCell(root.Transform, 5, null);

            Assert.NotNull(cell);
            Assert.Equal(2, root.Transform.ChildCount);
            Assert.Equal("c0", cell.GameObject.Name);
            Assert.Equal(Vector3.One, cell.LocalScale);
        }

        /// <summary>
        /// With neither a template nor a first child there is nothing to clone, so the caller gets
        /// null and must be ready for it.
        /// </summary>
        [Fact]
        public void getCell_of_empty_group_without_template_is_null()
        {
            var root = uiRoot();
            Assert.Null(Tools.getCell(root.Transform, 0, null));
            Assert.Equal(0, root.Transform.ChildCount);
        }

        /// <summary>
        /// Each row adds its height of 120 and a spacing of 15, the last row included, and the
        /// extra 40 comes on top. Seven children in three columns make three rows: 3 * 135 + 40 =
        /// 445. With no children only the 40 remains.
        /// </summary>
        [Theory]
        [InlineData(7, 3, 445f)] // 3 rows: a partial last row still counts
        [InlineData(6, 3, 310f)]
        [InlineData(0, 3, 40f)]
        public void changeContentHeight_fits_the_rows(int childCount, int columns, float expectedHeight)
        {
            var parent = uiRoot("viewport");
            var content = new GameObject("content", parent.Transform).RectTransform!;
            // Stretched across the viewport: the width comes from the anchors, not the size delta.
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.SizeDelta = new Vector2(-20, 0);
            var grid = content.GameObject.AddComponent<GridLayout>();
            grid.ColumnCount = columns;
            grid.CellSize = new Vector2(100, 120);
            grid.Spacing = new Vector2(10, 15);
            children(content.GameObject, childCount);

            Tools.changeContentHeight(content, 40);

            // The width is the 500 of the viewport minus 20. It must survive the call, which may
            // change the height only.
            Assert.Equal(new Vector2(480, expectedHeight), content.Size);
        }

        [Fact]
        public void changeVerticalContentHeight_adds_children_and_spacing()
        {
            var content = uiRoot("content").RectTransform!;
            content.GameObject.AddComponent<VerticalLayout>().Spacing = 5;
            var c = children(content.GameObject, 3);
            c[0].RectTransform!.SizeDelta = new Vector2(100, 50);
            c[1].RectTransform!.SizeDelta = new Vector2(100, 70);
            c[2].RectTransform!.SizeDelta = new Vector2(100, 30);

            Tools.changeVerticalContentHeight(content, 12);

            // Spacing is counted once per child, not once per gap: 150 + 15 + 12 = 177. The width
            // stays at 500.
            Assert.Equal(new Vector2(500, 50 + 70 + 30 + 3 * 5 + 12), content.Size);
        }

        /// <summary>
        /// A missing GridLayout is an error, and the message carries the object's name so that the
        /// faulty content can be found in the scene.
        /// </summary>
        [Fact]
        public void changeContentHeight_without_grid_names_the_object()
        {
            var content = uiRoot("bare").RectTransform!;
            var e = Assert.Throws<InvalidOperationException>(() => Tools.changeContentHeight(content, 0));
            Assert.Contains("bare", e.Message);
        }

        /// <summary>
        /// The longer side becomes 80 and the other follows in proportion, so 200 x 100 gives 80 x
        /// 40. Smaller images are enlarged as well. A size of zero must give zero and not a
        /// division by it.
        /// </summary>
        [Theory]
        [InlineData(200f, 100f, 80f, 40f)]
        [InlineData(50f, 100f, 40f, 80f)]
        [InlineData(30f, 30f, 80f, 80f)]
        [InlineData(0f, 0f, 0f, 0f)]
        public void setCardIconSize_fits_into_the_square(float w, float h, float expectedW, float expectedH)
        {
            var image = new GameObject("icon", isUi: true).AddComponent<Image>();
            Tools.setCardIconSize(image, new Vector2(w, h));
            Assert.Equal(new Vector2(expectedW, expectedH), image.Rect.Size);
        }

        [Fact]
        public void removeChildsInParent_destroys_every_child()
        {
            var root = uiRoot();
            var c = children(root, 3);

            Tools.removeChildsInParent(root.Transform);

            // The group has to be empty right after the call, with no frame in between, so that a
            // caller can refill it at once.
            Assert.Equal(0, root.Transform.ChildCount);
            Assert.All(c, x => Assert.False(x.IsAlive));
            Assert.True(root.IsAlive);
        }

        [Fact]
        public void flyItem_lands_on_the_target_then_pulses_it()
        {
            var canvas = uiRoot("canvas");
            var item = new GameObject("item", canvas.Transform);
            item.RectTransform!.AnchoredPosition = new Vector2(-100, -200);
            var counter = new GameObject("counter", canvas.Transform);
            counter.RectTransform!.AnchoredPosition = new Vector2(150, 300);
            var icon = counter.AddComponent<Image>();

            Tools.flyItem(item, icon);
            // The flying copy hangs under the item itself, so it is the item's only child until it
            // lands.
            var flying = Assert.Single(item.Transform.Children).GameObject;
            Assert.Equal(Vector3.One, flying.Transform.LocalScale);
            // Both ends are taken before the first frame moves the copy, and in world positions,
            // because it and the counter have different parents.
            var start = flying.Transform.Position;
            var target = counter.Transform.Position;

            FrameLoop.RunFrame(0.2);
            // After 0.2 seconds the copy is at the midpoint. The next frame brings the time to
            // 0.5, by which it has landed and is gone.
            var halfway = (start + target) / 2;
            Assert.True(Vector3.Distance(halfway, flying.Transform.Position) < 0.01f, $"at {flying.Transform.Position}, expected {halfway}");
            Assert.True(flying.IsAlive);
            FrameLoop.RunFrame(0.3);

            Assert.False(flying.IsAlive);
            Assert.Equal(0, item.Transform.ChildCount);
            // The pulse is a copy with the same name as the counter, placed beside it, so the two
            // can only be told apart by identity.
            var pulse = canvas.Transform.Children.Select(t => t.GameObject).Single(g => g.Name == "counter" && g != counter);
            Assert.True(pulse.ActiveSelf);
            Assert.Equal(counter.Transform.Position, pulse.Transform.Position);
        }

        [Fact]
        public void pulseImage_fades_and_grows_a_copy_then_removes_it()
        {
            var canvas = uiRoot("canvas");
            var counter = new GameObject("counter", canvas.Transform);
            var icon = counter.AddComponent<Image>();
            // The original is scaled down and hidden, so that the copy's full scale and visibility
            // must come from the helper.
            counter.Transform.LocalScale = new Vector3(0.8f);
            counter.SetActive(false);

            Tools.pulseImage(icon);
            var pulse = canvas.Transform.GetChild(1).GameObject;
            var pulseImage = pulse.GetComponent<Image>()!;
            Assert.True(pulse.ActiveSelf);
            Assert.Equal(Vector3.One, pulse.Transform.LocalScale);

            FrameLoop.RunFrame(0.75);
            // At 0.75 seconds the alpha has gone from 1 to 0.5 and the scale from 1 to 1.25. The
            // original's colour must stay as it was, since only the copy is animated.
            Assert.Equal(0.5f, pulseImage.Color.A, 0.001f);
            Assert.Equal(1.25f, pulse.Transform.LocalScale.X, 0.001f);
            Assert.Equal(1f, icon.Color.A);
            FrameLoop.RunFrame(0.8);

            Assert.False(pulse.IsAlive);
            // A tween left behind would go on working on a destroyed object, so the runner has to
            // be empty too.
            Assert.Equal(0, TweenRunner.Count);
            Assert.Equal(1, canvas.Transform.ChildCount);
        }
    }

    [Collection("Tools")]
    public sealed class Sheets : IDisposable
    {
        /// <summary>
        /// A new folder name for each test object keeps leftovers of one test from being found by
        /// another.
        /// </summary>
        private readonly string folder = Path.Combine(Path.GetTempPath(), "homemerge-tools-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Taken in a field initializer, which runs before the constructor body points the data
        /// folder elsewhere.
        /// </summary>
        private readonly string previousDataFolder = Platform.DataFolder;

        /// <summary>
        /// Lays out the two places LoadAsText looks in: data/gamedata for downloaded sheets and
        /// Content/Text for built-in ones. The paths are set after the reset, so that it can't undo
        /// them.
        /// </summary>
        public Sheets()
        {
            ProcessState.Reset();
            Directory.CreateDirectory(Path.Combine(folder, "data", "gamedata"));
            Directory.CreateDirectory(Path.Combine(folder, "Content", "Text"));
            Platform.DataFolder = Path.Combine(folder, "data");
            Tools.resourceFolder = Path.Combine(folder, "Content", "Text");
        }

        /// <summary>
        /// The data folder is put back before the temporary one is deleted, so no later test is
        /// left pointing at a folder that is gone.
        /// </summary>
        public void Dispose()
        {
            Platform.DataFolder = previousDataFolder;
            ProcessState.Reset();
            Directory.Delete(folder, recursive: true);
        }

        /// <summary>
        /// Writing a file doesn't create its folder, so the path must lie in one the constructor or
        /// the test has made.
        /// </summary>
        private void write(string relativePath, string text) => File.WriteAllText(Path.Combine(folder, relativePath), text);

        [Fact]
        public void GetDocumentPath_ends_with_a_separator()
        {
            Assert.Equal(Path.Combine(folder, "data") + Path.DirectorySeparatorChar, Tools.GetDocumentPath());
            // A folder that already ends in a separator must not get a second one, because callers
            // append file names to the result.
            Platform.DataFolder = Path.Combine(folder, "data") + Path.DirectorySeparatorChar;
            Assert.Equal(Path.Combine(folder, "data") + Path.DirectorySeparatorChar, Tools.GetDocumentPath());
        }

        [Fact]
        public void the_downloaded_sheet_wins_over_the_built_in_one()
        {
            write("data/gamedata/levels.txt", "downloaded\nrow 2");
            write("Content/Text/levels.txt", "built in");

            Assert.Equal("downloaded\nrow 2", Tools.LoadAsText("levels"));
        }

        /// <summary>
        /// Both copies exist, so the result depends on the format alone.
        /// </summary>
        [Fact]
        public void the_format_picks_the_downloaded_extension()
        {
            write("data/gamedata/levels.csv", "csv copy");
            write("data/gamedata/levels.txt", "txt copy");

            Assert.Equal("csv copy", Tools.LoadAsText("levels", "csv"));
        }

        [Fact]
        public void without_a_downloaded_sheet_the_built_in_one_is_used()
        {
            write("data/gamedata/other.txt", "not this");
            write("Content/Text/levels.txt", "built in");

            Assert.Equal("built in", Tools.LoadAsText("levels"));
            // The format applies to the download only: asking for csv still finds the built-in txt
            // file.
            Assert.Equal("built in", Tools.LoadAsText("levels", "csv"));
        }

        [Fact]
        public void a_sheet_found_nowhere_is_empty() => Assert.Equal("", Tools.LoadAsText("missing"));

        /// <summary>
        /// Each name is answered with empty text rather than an exception. The planted files make
        /// that a real test: "../secret" would reach data/secret.txt from one folder and
        /// Content/secret.txt from the other, and "sub/levels" exists inside the download folder
        /// but is refused for its separator.
        /// </summary>
        [Theory]
        [InlineData("../secret")]
        [InlineData("../../data/secret")]
        [InlineData("..")]
        [InlineData("sub/levels")]
        [InlineData("..\\secret")]
        [InlineData("")]
        public void a_name_that_leaves_the_folders_is_refused(string name)
        {
            // Targets the traversal would reach from either folder.
            write("data/secret.txt", "private");
            write("Content/secret.txt", "private");
            Directory.CreateDirectory(Path.Combine(folder, "data", "gamedata", "sub"));
            write("data/gamedata/sub/levels.txt", "private");

            Assert.Equal("", Tools.LoadAsText(name));
        }

        /// <summary>
        /// Path.Combine drops the folder when the second part is rooted, so such a name would
        /// replace the folder altogether and has to be caught beforehand.
        /// </summary>
        [Fact]
        public void a_rooted_name_is_refused()
        {
            write("data/secret.txt", "private");
            Assert.Equal("", Tools.LoadAsText(Path.Combine(folder, "data", "secret")));
        }

        /// <summary>
        /// Put after "levels.", this format leads up out of gamedata to the planted data/levels.x.
        /// Only the download step uses the format, so refusing it still leaves the built-in sheet
        /// to be found.
        /// </summary>
        [Fact]
        public void a_traversing_format_skips_the_download_but_keeps_the_built_in_sheet()
        {
            write("data/levels.x", "private");
            write("Content/Text/levels.txt", "built in");

            Assert.Equal("built in", Tools.LoadAsText("levels", "x/../../levels.x"));
        }
    }
}
