using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;

namespace CafeClues.Game.Tests.Customers;

public sealed class CharacterWindowTests
{
    /// <summary>
    /// Owns the rig and both windows. The rig must exist first, because the windows take their
    /// texts from its board, and the list is given the character window so that its entries can
    /// open it.
    /// </summary>
    private sealed class Windows : IDisposable
    {
        public Windows(Action? beforeCast = null)
        {
            rig = new CustomerRig(beforeCast);
            var canvas = Canvas.Create("ui");
            info = CustomerInfo.Create(canvas.gameObject, rig.board.Localize);
            list = Characters.Create(canvas.gameObject, info, rig.board.Localize);
            // One frame lets the new objects start before a test uses them.
            rig.host.Frame();
        }

        public readonly CustomerRig rig;
        public readonly CustomerInfo info;
        public readonly Characters list;

        public void Dispose() => rig.Dispose();
    }

    [Fact]
    public void A_card_that_reaches_the_next_level_plays_the_level_up_after_a_second()
    {
        // With 4 cards rosalind is at level 1, and the one credited by showing the window brings
        // her to 5, the threshold of level 2. The window counts levels from one, so level 1 reads
        // "2".
        using var w = new Windows(() => Backend.SetInt("rosalind_exp", 4));
        var rosalind = w.rig.Character("rosalind");
        w.info.Show(rosalind, true);
        Assert.Equal(5, rosalind.GetExp());
        // the card's level and its order allowance are credited together, at once
        Assert.Equal(8, rosalind.maxOrders);
        // the window shows the level the card found; the new one arrives with the level-up
        Assert.Equal("2", w.info.lvl!.text);
        Assert.Equal("x 4.0", w.info.coins!.text);
        // The two advances, 0.9 and 0.2 seconds, enclose the one-second delay: nothing visible
        // changes before it, all of it after.
        w.rig.host.Advance(0.9);
        Assert.Equal("2", w.info.lvl.text);
        w.rig.host.Advance(0.2);
        Assert.Equal(8, rosalind.maxOrders);
        Assert.Equal(8, Backend.GetInt("rosalind_max", 0));
        Assert.Equal("3", w.info.lvl.text);
        Assert.Equal("x 5.0", w.info.coins.text);
        Assert.Equal("8", w.info.ordersleft!.text);
        // This is the allowance the next level-up would give, 8 + 2.
        Assert.Equal("10", w.info.levelupOrders!.text);
        // The progress counts from the current threshold: 5 - 5 = 0 of the 10 - 5 = 5 cards to the
        // next level.
        Assert.Equal("0/5", w.info.expProgress!.text);
        Assert.Equal(2, w.info.frame!.children.Count(c => c.name is "fx" or "fx1" && c.activeSelf));
    }

    [Fact]
    public void A_card_short_of_the_next_level_only_moves_the_bar()
    {
        using var w = new Windows(() => Backend.SetInt("rosalind_exp", 3));
        var rosalind = w.rig.Character("rosalind");
        w.info.Show(rosalind, true);
        w.rig.host.Advance(1.5);
        Assert.Equal(6, rosalind.maxOrders);
        Assert.Equal("2", w.info.lvl!.text);
        // 4 cards are 2 past the threshold of 2, out of the 3 between 2 and 5.
        Assert.Equal("2/3", w.info.expProgress!.text);
        // The bar was at a third before the card, so the lower bound proves that it moved.
        Assert.InRange(w.info.expFill!.fillAmount, 0.4f, 0.7f);
    }

    [Fact]
    public void Buying_a_level_needs_the_gems()
    {
        using var w = new Windows(() => Backend.SetInt("Gems", 100));
        var odette = w.rig.Character("odette");
        w.info.Show(odette, false);
        // Two missing cards × 3 × 25 gems make 150, more than the 100 in the store.
        Assert.Equal("150", w.info.upgradePrice!.text);
        w.info.upgrade!.Click();
        Assert.True(w.info.confirmation!.activeSelf);
        w.info.upgradeConfirm!.Click();
        Assert.Contains("message notenoughgems", w.rig.board.calls);
        Assert.Equal(100, Backend.GetInt("Gems", 0));
        // A refused purchase leaves the confirmation open, which lets the second attempt below
        // press the same button again.
        Assert.True(w.info.confirmation.activeSelf);

        Backend.SetInt("Gems", 200);
        w.info.upgradeConfirm.Click();
        Assert.Equal(50, Backend.GetInt("Gems", 0));
        Assert.Equal(1, odette.GetLvl());
        Assert.Contains("event spend_hard 150 levelup ", w.rig.board.calls);
        Assert.False(w.info.confirmation.activeSelf);
        // From level 1 to 2 three cards are missing, hence 3 × 3 × 25.
        Assert.Equal("225", w.info.upgradePrice.text);
    }

    [Fact]
    public void The_help_sequence_runs_once_and_levels_up_for_free()
    {
        using var w = new Windows(() =>
        {
            // Six delivered orders use up rosalind's allowance of 6, and that is what starts the
            // help. No gems are stored, so the level gained at the end cannot have been paid for.
            Backend.SetInt("rosalind_order", 6);
            Backend.SetInt("Gems", 0);
        });
        var rosalind = w.rig.Character("rosalind");
        w.info.Show(rosalind, false);
        Assert.True(w.info.help1!.gameObject.activeSelf);
        // Closing is blocked while the help runs, and the level-up button stays locked until the
        // fourth step, so the steps can only be taken in order.
        Assert.False(w.info.close!.interactable);
        Assert.False(w.info.help4_levelup!.interactable);
        w.info.help1.Click();
        w.info.help2!.Click();
        w.info.help3!.Click();
        Assert.True(w.info.help4!.gameObject.activeSelf);
        Assert.True(w.info.help4_levelup.interactable);
        w.info.help4_levelup.Click();
        Assert.Equal(1, rosalind.GetLvl());
        Assert.Equal(8, rosalind.maxOrders);
        Assert.Equal(1, Backend.GetInt("TutorialCustomer", 0));
        Assert.True(w.info.close.interactable);
        Assert.False(w.info.help4.gameObject.activeSelf);

        // Eight of eight uses up the raised allowance too; only the stored TutorialCustomer mark
        // keeps the help from starting again.
        Backend.SetInt("rosalind_order", 8);
        w.info.Show(rosalind, false);
        Assert.False(w.info.help1.gameObject.activeSelf);
    }

    [Fact]
    public void A_legendary_character_shows_its_decorations_and_no_help()
    {
        // Three orders exhaust vivienne's allowance of 3, the state that opens the help for
        // rosalind, so its absence is due to her being legendary.
        using var w = new Windows(() => Backend.SetInt("vivienne_order", 3));
        w.info.Show(w.rig.Character("vivienne"), false);
        Assert.True(w.info.framevip!.activeSelf);
        Assert.True(w.info.vipCard!.activeSelf);
        Assert.False(w.info.help1!.gameObject.activeSelf);
        Assert.Equal(3, w.info.container!.children.Count(c => c.activeSelf));
        // The same window is reused for a basic character, so showing it must also switch off what
        // the previous one switched on.
        w.info.Show(w.rig.Character("winnie"), false);
        Assert.False(w.info.framevip.activeSelf);
        Assert.True(w.info.currency!.FindChild("coin")!.activeSelf);
        Assert.False(w.info.currency.FindChild("star")!.activeSelf);
    }

    [Fact]
    public void Closing_fades_out_and_lets_collectables_draw_orders()
    {
        using var w = new Windows();
        w.info.Show(w.rig.Character("odette"), false);
        w.rig.host.Advance(1);
        // The fade runs on to 1.8, beyond full opacity, so closing has to come down from there
        // before the window starts to look transparent.
        Assert.Equal(1.8f, w.info.cg!.alpha, 3);
        Assert.Equal(0.52f * 2.8f, w.info.frame!.transform.localScale.X, 3);
        w.info.close!.Click();
        w.rig.host.Advance(0.3);
        // The fade takes between 0.3 and 0.6 seconds, and the window is switched off only when it
        // ends. It is hidden, not destroyed, and can be shown again.
        Assert.True(w.info.gameObject.activeSelf);
        w.rig.host.Advance(0.3);
        Assert.False(w.info.gameObject.activeSelf);
        // Passes only if the refresh was requested exactly once.
        Assert.Single(w.rig.board.calls, "update collectable customers");
    }

    [Fact]
    public void Every_number_of_an_entry_says_what_it_counts()
    {
        using var w = new Windows(() => Backend.SetInt("rosalind_exp", 5));
        w.list.Show(w.rig.board);
        w.rig.host.Frame();
        // Entries already marked for destruction can still hang under the content, so they are
        // filtered out before counting or indexing.
        var entries = w.list.content!.children.Where(c => !c.destroying).ToList();
        Assert.NotEmpty(entries);
        foreach (var entry in entries)
        {
            var slot = entry.GetComponent<CharacterSlot>()!;
            foreach (var (number, caption, key) in new[]
                     {
                         (slot.lvl!, "lvlCaption", "customer_level"),
                         (slot.ordersleft!, "ordersCaption", "customer_ordersleft"),
                     })
            {
                var label = entry.FindChild(caption);
                Assert.True(label != null && label.activeInHierarchy, $"{entry.name}: no {caption}");
                // The key is compared, not the text, so the test holds in any language.
                Assert.Equal(key, label!.GetComponent<Game.UI.LocalizedString>()!.key);
                Assert.True(int.TryParse(number.text, out _), $"{entry.name}: {number.name} shows \"{number.text}\"");
            }
        }
        var rosalind = entries.Single(e => e.name == "slot_rosalind").GetComponent<CharacterSlot>()!;
        // Characters count levels from 0 and the list from 1: 5 cards are level 2 and read "3".
        Assert.Equal((w.rig.Character("rosalind").GetLvl() + 1).ToString(), rosalind.lvl!.text);
        Assert.Equal("regulars_hint", w.list.frame!.FindChild("hint")!.GetComponent<Game.UI.LocalizedString>()!.key);
    }

    [Fact]
    public void The_list_shows_collectables_and_opens_only_unlocked_ones()
    {
        using var w = new Windows(() => Backend.SetInt("odette_unlock", 1));
        w.list.Show(w.rig.board);
        w.rig.host.Frame();
        Assert.False(w.rig.board.barsShown);
        var entries = w.list.content!.children.Where(c => !c.destroying).ToList();
        // Basic characters such as winnie are missing, and the order is fixed because the lines
        // below pick odette and rosalind by index.
        Assert.Equal(["slot_odette", "slot_rosalind", "slot_vivienne", "slot_felix", "slot_barnaby", "slot_hazel", "slot_pip"],
            entries.Select(e => e.name));
        var odette = entries[0].GetComponent<CharacterSlot>()!;
        var rosalind = entries[1].GetComponent<CharacterSlot>()!;
        Assert.True(odette.avatar!.gameObject.activeSelf);
        Assert.False(odette.unknown!.activeSelf);
        Assert.True(rosalind.unknown!.activeSelf);
        Assert.Equal("6", rosalind.ordersleft!.text);
        // Clicking a locked entry must leave the character window closed.
        rosalind.button!.Click();
        Assert.False(w.info.gameObject.activeSelf);
        odette.button!.Click();
        Assert.True(w.info.gameObject.activeSelf);
        Assert.Same(w.rig.Character("odette"), w.info.customer);
        Assert.True(w.list.closeWindow);
        Assert.True(w.rig.board.barsShown);
    }

    [Fact]
    public void Every_entry_of_the_shipped_cast_fits_inside_the_list_below_its_title()
    {
        using var w = new Windows();
        w.list.Show(w.rig.board);
        w.rig.host.Frame();
        var panel = w.list.frame!.rectTransform!.sizeDelta;
        var content = w.list.content!.rectTransform!.anchoredPosition;
        var title = w.list.frame.FindChild("title")!.rectTransform!;
        var entries = w.list.content.children.Where(c => !c.destroying).ToList();
        Assert.Equal(w.rig.characters.Count(c => c.collectable), entries.Count);
        foreach (var e in entries)
        {
            var rt = e.rectTransform!;
            // Entry positions are relative to the content, so its offset is added to compare them
            // with the panel, whose centre is the zero point. Half the size on either side of an
            // entry's centre gives its edges, with y growing upwards.
            var x = content.X + rt.anchoredPosition.X;
            var y = content.Y + rt.anchoredPosition.Y;
            Assert.True(Math.Abs(x) + rt.sizeDelta.X / 2 <= panel.X / 2, $"{e.name} sticks out at the side");
            Assert.True(y - rt.sizeDelta.Y / 2 >= -panel.Y / 2, $"{e.name} sticks out below the panel");
            Assert.True(y + rt.sizeDelta.Y / 2 <= title.anchoredPosition.Y - title.sizeDelta.Y / 2, $"{e.name} covers the title");
        }
    }

    [Fact]
    public void The_back_key_closes_the_list()
    {
        using var w = new Windows();
        w.list.Show(w.rig.board);
        w.rig.host.Advance(0.5);
        Assert.Equal(1.8f, w.list.cg!.alpha, 3);
        // Unlike the character window, which is still active 0.3 seconds after its close button,
        // the list is gone by then.
        w.rig.host.Key(Key.Escape);
        w.rig.host.Advance(0.3);
        Assert.False(w.list.gameObject.activeSelf);
        Assert.True(w.rig.board.barsShown);
    }

    [Fact]
    public void The_order_pictures_fit_their_places_and_the_bar_shows_the_progress_by_its_width()
    {
        // 3 cards put rosalind one third of the way from 2 to 5. An empty or full bar would not
        // show whether the width really follows the progress.
        using var w = new Windows(() => Backend.SetInt("rosalind_exp", 3));
        var rosalind = w.rig.Character("rosalind");
        w.info.Show(rosalind, false);
        w.rig.host.Advance(1);
        var places = w.info.container!.children.Where(c => c.activeSelf).ToList();
        Assert.Equal(rosalind.orders.Length, places.Count);
        foreach (var place in places)
        {
            var picture = place.FindChild("picture")!.GetComponent<Image>()!;
            Assert.NotNull(picture.sprite);
            var size = picture.rectTransform!.sizeDelta;
            // The longer side decides, so wide and tall pictures both stay within the limit; the
            // 0.01 absorbs rounding from scaling.
            Assert.True(MathF.Max(size.X, size.Y) <= CustomerInfo.OrderPicture + 0.01f, $"{place.name} is {size}");
            Assert.True(place.rectTransform!.sizeDelta.X >= CustomerInfo.OrderPlace);
        }
        var bar = w.info.expFill!;
        var full = w.info.bar!.FindChild("back")!.rectTransform!.sizeDelta.X;
        // The bar is drawn by its width, so the width must equal that of its background times the
        // fill, to one decimal place.
        Assert.Equal(full * bar.fillAmount, bar.rectTransform!.sizeDelta.X, 1);
        Assert.True(bar.fillAmount is > 0 and < 1);
    }
}
