using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Economy;

/// <summary>Small helpers shared by the screens: number and time texts, list cells, icon sizes, data sheets.</summary>
public static class Tools
{
    private const float iconSide = 80f;

    private static readonly string defaultResourceFolder = Path.Combine(AppContext.BaseDirectory, "Content", "Text");

    /// <summary>
    /// US-English number format. The process runs with invariant globalization, where "en-US"
    /// cannot be created, so the separators are set by hand.
    /// </summary>
    public static readonly CultureInfo culture = makeCulture();

    static Tools() => ProcessState.Register(() => resourceFolder = defaultResourceFolder);

    /// <summary>Folder of the built-in text sheets (one "name.txt" per sheet).</summary>
    public static string resourceFolder { get; set; } = defaultResourceFolder;

    private static CultureInfo makeCulture()
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        var n = c.NumberFormat;
        n.NumberGroupSeparator = ",";
        n.NumberDecimalSeparator = ".";
        n.NumberGroupSizes = [3];
        n.NegativeSign = "-";
        n.NumberNegativePattern = 1;
        return CultureInfo.ReadOnly(c);
    }

    /// <summary>Shows only the child at sibling index <paramref name="id"/>; -1 hides them all.</summary>
    public static void enableGO(Transform t, int id)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (i != id) child.SetActive(false);
            else if (id != -1) child.SetActive(true);
        }
    }

    public static string getNumberString(int number)
    {
        if (number > 100000000) return shortNumber(number / 1000000f, 0) + "M";
        if (number > 10000000) return shortNumber(number / 1000000f, 1) + "M";
        if (number > 1000000) return shortNumber(number / 1000000f, 2) + "M";
        if (number > 100000) return shortNumber(number / 1000f, 0) + "K";
        if (number > 10000) return shortNumber(number / 1000f, 1) + "K";
        if (number > 1000) return shortNumber(number / 1000f, 2) + "K";
        return number.ToString(culture);
    }

    // Through decimal so that 1.005 shows as 1.01: the float itself sits just below the half.
    private static string shortNumber(float quotient, int decimals)
    {
        var rounded = Math.Round((decimal)quotient, decimals, MidpointRounding.AwayFromZero);
        return rounded.ToString("N" + decimals.ToString(CultureInfo.InvariantCulture), culture);
    }

    public static string getToString(double number) => number == 0 ? "0" : number.ToString("#,##", culture);

    public static string getToString(int number) => number == 0 ? "0" : number.ToString("#,##", culture);

    /// <summary>The two largest units of a duration; seconds only when under an hour.</summary>
    public static string getTimeStr(TimeSpan t)
    {
        var days = t.Days;
        var hours = t.Hours;
        var minutes = t.Minutes;
        var text = "";
        if (days > 0) text += days.ToString(culture) + "d ";
        if (hours > 0) text += hours.ToString(culture) + "h ";
        if (days == 0 && minutes > 0) text += minutes.ToString(culture) + "m";
        if (hours == 0 && minutes > 0) text += " ";
        if (hours != 0 || days != 0) return text;
        return text + t.Seconds.ToString(culture) + "s";
    }

    /// <summary>
    /// Child <paramref name="id"/> of a list, or a fresh copy of the template (the first child
    /// when none is given) added at the end. Null when the list is empty and has no template.
    /// </summary>
    public static Transform? getCell(Transform group, int id, GameObject? cellTemplate)
    {
        if (id < group.ChildCount) return group.GetChild(id);
        var template = cellTemplate ?? (group.ChildCount > 0 ? group.GetChild(0).GameObject : null);
        if (template == null) return null;
        var cell = GameObject.Instantiate(template, group);
        cell.Transform.LocalScale = Vector3.One;
        return cell.Transform;
    }

    /// <summary>Makes a scrolling grid exactly as tall as its rows.</summary>
    public static void changeContentHeight(RectTransform content, int additionalHeight)
    {
        var grid = content.GameObject.GetComponent<GridLayout>()
            ?? throw new InvalidOperationException($"'{content.GameObject.Name}' has no GridLayout to measure.");
        var columns = Math.Max(1, grid.ColumnCount);
        var rows = (content.ChildCount + columns - 1) / columns;
        var height = additionalHeight + rows * (grid.CellSize.Y + grid.Spacing.Y);
        content.Size = new Vector2(content.Size.X, height);
    }

    /// <summary>Makes a scrolling column exactly as tall as its children.</summary>
    public static void changeVerticalContentHeight(RectTransform content, int additionalHeight)
    {
        var layout = content.GameObject.GetComponent<VerticalLayout>()
            ?? throw new InvalidOperationException($"'{content.GameObject.Name}' has no VerticalLayout to measure.");
        var height = 0f;
        foreach (var child in content.Children)
            if (child is RectTransform rect) height += rect.Size.Y;
        height += layout.Spacing * content.ChildCount + additionalHeight;
        content.Size = new Vector2(content.Size.X, height);
    }

    /// <summary>
    /// A value tuned on two reference screens, carried along the screen's aspect ratio: the
    /// tall phone (1125 × 2436) and the tablet (1536 × 2048), or their landscape forms.
    /// </summary>
    public static float getNumberDependingOnScreenSize(float numberForIPhoneX, float numberForIPad)
    {
        var screen = Platform.ScreenSize;
        var aspect = screen.X / screen.Y;
        var difference = numberForIPhoneX - numberForIPad;
        if (screen.Y > screen.X) return numberForIPhoneX + difference / -0.28818f * (aspect - 0.46182f);
        return numberForIPhoneX + difference / 0.832f * (aspect - 2.16533f);
    }

    /// <summary>Fits a card icon into an 80-unit square, keeping the picture's shape.</summary>
    public static void setCardIconSize(Image image, Vector2 naturalSize)
    {
        image.Rect.Size = naturalSize;
        var w = naturalSize.X;
        var h = naturalSize.Y;
        // An empty picture has no shape to keep; scaling it would only produce NaN.
        if (w <= 0 || h <= 0) return;
        image.Rect.Size = w > h ? new Vector2(iconSide, h * iconSide / w) : new Vector2(w * iconSide / h, iconSide);
    }

    /// <summary>Sends a copy of an item to a counter's icon, which pulses when it lands.</summary>
    public static void flyItem(GameObject item, Image targetImage)
    {
        var clone = GameObject.Instantiate(item, item.Transform);
        clone.Transform.LocalScale = Vector3.One;
        TweenRunner.Move(clone.Transform, targetImage.Transform.Position, 0.4f)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                pulseImage(targetImage);
                GameObject.Destroy(clone);
            }).Recycled();
    }

    /// <summary>A fading, growing copy of an image over the original.</summary>
    public static void pulseImage(Image targetImage)
    {
        var image = GameObject.Instantiate(targetImage, targetImage.Transform.Parent);
        var clone = image.GameObject;
        clone.Transform.LocalScale = Vector3.One;
        clone.SetActive(true);
        TweenRunner.Fade(image, 0f, 1.5f).SetEase(Ease.Linear).Recycled();
        TweenRunner.Scale(clone.Transform, 1.5f, 1.5f)
            .SetEase(Ease.Linear)
            .OnComplete(() => GameObject.Destroy(clone)).Recycled();
    }

    public static void removeChildsInParent(Transform parent)
    {
        foreach (var child in parent.Children.ToArray()) GameObject.Destroy(child.GameObject);
    }

    public static string LoadAsText(string sheetName) => LoadAsText(sheetName, "txt");

    /// <summary>
    /// A data sheet: the downloaded copy in the data folder when there is one, else the
    /// built-in one, else "". Names that could reach outside those folders are refused.
    /// </summary>
    public static string LoadAsText(string sheetName, string format)
    {
        if (!isPlainName(sheetName))
        {
            DebugLog.LogWarning($"Sheet name '{sheetName}' is not a plain file name; it is not loaded");
            return "";
        }
        if (isPlainName(format))
        {
            var text = readInside(Path.Combine(GetDocumentPath(), "gamedata"), sheetName + "." + format);
            if (text != null) return text;
        }
        else
        {
            DebugLog.LogWarning($"Sheet format '{format}' is not a plain file extension; the downloaded copy of '{sheetName}' is skipped");
        }
        return readInside(resourceFolder, sheetName + ".txt") ?? "";
    }

    /// <summary>The folder the game keeps its own files in, ending with a separator.</summary>
    public static string GetDocumentPath()
    {
        var folder = Platform.DataFolder;
        return Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar;
    }

    private static bool isPlainName(string name) =>
        !string.IsNullOrWhiteSpace(name)
        && !name.Contains("..", StringComparison.Ordinal)
        && name.IndexOfAny(['/', '\\', ':']) < 0
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>Text of a file that must lie inside <paramref name="folder"/>; null when there is none or it cannot be read.</summary>
    private static string? readInside(string folder, string fileName)
    {
        var root = Path.GetFullPath(folder);
        var path = Path.GetFullPath(Path.Combine(root, fileName));
        if (!path.StartsWith(Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        if (!File.Exists(path)) return null;
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning($"Sheet file '{path}' could not be read ({e.Message}); the next source is used");
            return null;
        }
    }
}
