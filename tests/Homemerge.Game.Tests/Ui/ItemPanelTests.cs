using Homemerge.Engine.Core;
using Homemerge.Game.App;
using Homemerge.Game.Board;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Ui;

[Collection("Game")]
public sealed class ItemPanelTests
{
    private const int Cell = 24;

    public static TheoryData<string, string, string, string> PanelCases => new()
    {
        // what is selected, expected description ("next" = merge text of the next level), buttons, cost text
        { "", "Select Item", "none", "" },
        { "Tool_1", "next", "sell", "1" },
        { "Tool_5", "next", "sell", "24" },
        { "Tool_8", GameUI.MaxLevelDescription, "sell", "192" },
        { "Toolbox_2 ready", "next", "none", "2" },
        { "Toolbox_2 empty", "next", "speedUp", "2" },
        { "Toolbox_4 empty", GameUI.MaxLevelDescription, "speedUp", "12" },
        { "Coin_3", "next", "none", "" },
        { "Gem_4", GameUI.MaxLevelDescription, "none", "" },
    };

    [Theory]
    [MemberData(nameof(PanelCases))]
    public void the_panel_names_the_selected_item_and_offers_what_it_allows(string selection, string desc, string buttons, string cost)
    {
        using var host = HeadlessHost.Start();
        B.keepOnly();
        Platform.Random = new ScriptedRandom();
        var panel = Fixtures.itemPanel();
        var itemId = selection.Split(' ')[0];
        if (itemId.Length > 0)
        {
            var chip = B.put(itemId, Cell);
            if (selection.EndsWith(" empty", StringComparison.Ordinal))
            {
                chip.dropsLeft = 0;
                chip.lastDropTime = host.Clock.UtcNow;
            }
            host.Frames(1);
            host.Tap(chip.GameObject);
            Assert.Same(chip, Chip.instance);
        }

        var item = itemId.Length > 0 ? B.item(itemId) : null;
        Assert.Equal(item?.title ?? "", panel.title.Value);
        Assert.Equal(desc == "next" ? "Merge to produce " + item!.next!.title : desc, panel.desc.Value);
        Assert.Equal(buttons, panel.buttons);
        Assert.Equal(item != null, panel.info.GameObject.ActiveSelf);
        Assert.Equal(cost, panel.costText.Value);
        if (buttons == "speedUp")
            Assert.Equal(Chip.instance!.speedUpPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.speedUpPrice.Value);
    }

    [Fact]
    public void a_selected_source_that_refills_is_not_redrawn_until_the_next_refresh()
    {
        using var host = HeadlessHost.Start();
        B.keepOnly();
        var panel = Fixtures.itemPanel();
        var source = B.put("SeedBag_2", Cell);
        source.dropsLeft = 0;
        source.lastDropTime = host.Clock.UtcNow;
        host.Frames(1);
        host.Tap(source.GameObject);
        Assert.Equal("speedUp", panel.buttons);

        host.Step(11);
        Assert.True(source.dropAvailable);
        Assert.Equal("speedUp", panel.buttons);
        source.select();
        Assert.Equal("none", panel.buttons);
    }
}
