namespace Homemerge.Game.Ui;

/// <summary>
/// The texts of a clock that shows whole seconds: each of the first hour is made once, the
/// first time it is shown, since a shown clock asks for a new one every second.
/// </summary>
public sealed class SecondTexts
{
    private const int Kept = 3600;
    private readonly Func<int, string> format;
    private readonly string?[] texts = new string?[Kept];

    public SecondTexts(Func<int, string> format) => this.format = format;

    public string of(int seconds) => seconds is >= 0 and < Kept ? texts[seconds] ??= format(seconds) : format(seconds);
}
