/*
 * Sells chests for gems from a panel inside the storage window. InventoryBuilder creates the panel
 * and hands over its buttons, pictures and price labels; Start then writes the prices and ties
 * each button to Buy. Buy checks and takes the gems, queues the chests through the board and
 * starts Pop on the picture of the offer bought.
 */
using System.Collections;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board.Inventory;

/// <summary>The chest offer: one chest, or ten for the price of nine, bought with gems into the inventory.</summary>
public sealed class Chests : Component
{
    /// <summary>Resting scale of the offer pictures; a purchase swells them a little.</summary>
    public const float PictureScale = 0.5f;

    public Button? buy1 { get; internal set; }
    public Button? buy10 { get; internal set; }
    public Image? chest1 { get; internal set; }
    public Image? chest10 { get; internal set; }
    /// <summary>
    /// A field rather than a property, since the builder passes it as an out argument.
    /// </summary>
    public Text? chest1Price;
    public Text? chest10Price;

    private Routine? _pop;

    /// <summary>The gems <paramref name="count"/> chests cost: ten cost nine.</summary>
    public static int Price(int count) => count == 10 ? 9 * Backend.ChestPrice : Backend.ChestPrice;

    protected override void Start()
    {
        if (chest1Price != null)
        {
            chest1Price.text = GameField.Decimal(Price(1));
        }
        if (chest10Price != null)
        {
            chest10Price.text = GameField.Decimal(Price(10));
        }
        buy1?.onClick.Set(() => Buy(1));
        buy10?.onClick.Set(() => Buy(10));
    }

    /// <summary>
    /// Count is 1 or 10, the two cases Price tells apart; another size needs its own case there.
    /// </summary>
    public void Buy(int count)
    {
        var field = gameObject.GetComponentInParent<GameField>();
        var price = Price(count);
        var gems = Backend.GetInt(StoreKeys.Gems, 0);
        if (gems < price)
        {
            field?.Message("notenoughgems");
            return;
        }
        Backend.SetInt(StoreKeys.Gems, gems - price);
        GameEvents.Event("spend_hard", GameField.Decimal(price), "bank_chest", "");
        field?.Sfx("order", 1);
        for (var i = 0; i < count; i++)
        {
            field?.AddItem("chest", false);
        }
        var picture = count == 10 ? chest10 : chest1;
        if (picture != null)
        {
            // Stopped first, or two routines would write the same scale after quick repeat
            // purchases.
            StopRoutine(_pop);
            _pop = StartRoutine(Pop(picture.gameObject));
        }
    }

    private static IEnumerator Pop(GameObject picture)
    {
        var t = 0f;
        while (t < 1)
        {
            // Half a sine wave: the scale rises from 0.5 to 0.55 at t = 0.5 and falls back, in
            // about half a second because t grows at twice the elapsed time.
            var s = PictureScale * (1 + 0.1f * MathF.Sin(MathF.PI * t));
            picture.transform.localScale = new Vector3(s, s, 1);
            yield return Wait.FixedStep;
            t += 2 * Time.deltaTime;
        }
        // The loop seldom ends exactly at t = 1, so the resting scale is set outright.
        picture.transform.localScale = new Vector3(PictureScale, PictureScale, 1);
    }
}
