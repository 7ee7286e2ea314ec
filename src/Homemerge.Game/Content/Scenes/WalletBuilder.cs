using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Effects;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// The accounts as a row of pills (account coins, gems, tokens), each under its own name and
/// picture and counting up with a burst of its pictures flying into the icon when it grows. No
/// play earns or spends them, so they never wear the board's coin and gem pictures: a player
/// would take them for a second balance of the board's money.
/// </summary>
public static class WalletBuilder
{
    public const float PillWidth = 230f;
    public const float PillHeight = 76f;
    // Each icon reaches past its pill's left end: the gap keeps it off the pill before.
    private const float Gap = 40f;
    private const float CaptionHeight = 44f;

    /// <summary>Each account's type, picture and name.</summary>
    public static readonly IReadOnlyList<(CurrencyType Type, string Icon, string Name)> accounts =
    [
        (CurrencyType.Coins, "Ui/account_coins", "Account coins"),
        (CurrencyType.Gem, "Ui/account_gems", "Account gems"),
        (CurrencyType.Token, "Ui/token", "Account tokens"),
    ];

    public static float width => accounts.Count * PillWidth + (accounts.Count - 1) * Gap;

    /// <summary>The row of pills, each with its account's name under it.</summary>
    public static GameObject build(string name, Transform parent, Vector2 anchor, Vector2 offset)
    {
        var row = placed(name, parent, anchor, new Vector2(width, PillHeight), offset);
        for (var i = 0; i < accounts.Count; i++)
        {
            var (type, icon, title) = accounts[i];
            var x = i * (PillWidth + Gap) + PillWidth / 2;
            var pill = placed(type + "Indicator", row.Transform, new Vector2(0f, 0.5f), new Vector2(PillWidth, PillHeight), new Vector2(x, 0));
            buildIndicator(pill, type, icon);
            text(placed(type + "Name", row.Transform, new Vector2(0f, 0f), new Vector2(PillWidth + Gap, CaptionHeight), new Vector2(x, -CaptionHeight / 2 - 6)),
                title, 32, Theme.Ink);
        }
        return row;
    }

    /// <summary>One pill: background, icon, number, and the burst that flies into the icon on a gain.</summary>
    public static CurrencyIndicator buildIndicator(GameObject pill, CurrencyType type, string icon)
    {
        HeaderBuilder.pillBackground(pill.Transform);
        var iconObject = placed("Image", pill.Transform, new Vector2(0f, 0.5f), new Vector2(84, 84), new Vector2(20, 0));
        picture(iconObject, icon);
        var valueObject = node("CountText", pill.Transform);
        valueObject.RectTransform!.Stretch(70, 6, 16, 6);

        var indicator = pill.AddComponent<CurrencyIndicator>();
        indicator.type = type;
        indicator.icon = iconObject;
        indicator.currencyCountText = text(valueObject, "0", 40, Theme.Ink);
        indicator.psCurrency = buildBurst(pill, iconObject, icon);
        return indicator;
    }

    /// <summary>
    /// The burst template: a spray of the account's pictures under the pill, which the
    /// indicator then draws one by one into the icon; the icon's rectangle is its trigger.
    /// </summary>
    private static ParticleSystem buildBurst(GameObject pill, GameObject icon, string picture)
    {
        var go = placed("CurrencyPS", pill.Transform, new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(0, -150));
        var ps = go.AddComponent<ParticleSystem>();
        ps.MaxParticles = 12;
        ps.BurstCount = 12;
        ps.LifetimeMin = 1.4f;
        ps.LifetimeMax = 1.6f;
        ps.SpeedMin = 220f;
        ps.SpeedMax = 420f;
        ps.Gravity = 0f;
        ps.ShapeRadius = 30f;
        ps.Upwards = 0f;
        ps.StartSize = 56f;
        ps.EndSizeFactor = 0.75f;
        ps.StartColor = Color.White;
        ps.EndColor = Color.White;
        ps.Texture = picture;
        ps.TriggerRect = icon.RectTransform;
        go.AddComponent<UiParticles>();
        go.AddComponent<CurrencyPS>();
        go.SetActive(false);
        return ps;
    }
}
