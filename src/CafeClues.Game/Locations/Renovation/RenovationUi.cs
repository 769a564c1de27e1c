/*
 * Builds the node tree of one spot's paintbrush and variant frame in code and stores the parts in
 * the fields and lists of a Paintbrush component. The paintbrush comes first, then BuildFrame adds
 * the frame under the same root. Clicks and number prices are left to the component's Init, which
 * has to run afterwards because it walks the lists filled here. Parts that come and go start
 * inactive, and the component's Init, Update and ShowFrame switch them.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.UI;

namespace CafeClues.Game.Locations.Renovation;

/// <summary>Builds a spot's paintbrush and its frame on the renovation canvas.</summary>
internal static class RenovationUi
{
    private static readonly Color Grey = Color.FromHex("#a39a90");

    /// <summary>
    /// Size and gap together put neighbouring variants 148 apart, centre to centre.
    /// </summary>
    public const float VariantSize = 124;
    public const float VariantGap = 24;

    /// <summary>
    /// The paintbrush: a round copper button with a brush in it, a tick once the spot has a variant, under it the
    /// price of variant 0 (grey while the stars are short, a green buy button once they are there); the frame
    /// floats above it.
    /// </summary>
    public static Paintbrush Paintbrush(GameObject canvas, LocationUpgrade u)
    {
        var root = WindowUi.Node("paintbrush_" + u.name, canvas, 0, 0, 0, 0);
        var rt = root.rectTransform!;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        var pb = root.AddComponent<Paintbrush>();

        var paint = WindowUi.TextButton("paint", root, 0, 40, 104, 104, "", WindowUi.Accent, 20);
        // Half of 104, which makes the square button a circle.
        paint.GetComponent<Image>()!.cornerRadius = 52;
        WindowUi.Panel("ring", paint.gameObject, 0, 0, 88, 88, WindowUi.Paper, 44);
        WindowUi.Picture("icon", paint.gameObject, 0, 0, 70, 70, "ui/paintbrush");
        pb.paint = paint;

        var tick = WindowUi.Panel("checkmark", paint.gameObject, 40, 40, 40, 40, WindowUi.Green, 20).gameObject;
        WindowUi.Picture("icon", tick, 0, 0, 30, 30, "ui/checkmark");
        tick.SetActive(false);
        pb.paintCheckmark = tick;

        var tag = WindowUi.Panel("price", paint.gameObject, 0, -72, 130, 44, Grey, 22).gameObject;
        WindowUi.Picture("star", tag, -40, 0, 34, 34, "ui/star");
        var tagText = WindowUi.Label("text", tag, 16, 0, 80, 40, 28, "");
        tagText.color = Color.white;
        pb.initialUpgrade = tag;
        pb.paintPrice.Add(tagText);

        // Sits on the tag's centre and is slightly larger, so it covers the tag: Update keeps the
        // tag active until variant 0 is bought, even while this button shows.
        var yes = WindowUi.TextButton("yes", paint.gameObject, 0, -72, 140, 50, "", WindowUi.Green, 26);
        WindowUi.Picture("star", yes.gameObject, -44, 0, 36, 36, "ui/star");
        var yesText = WindowUi.Label("text", yes.gameObject, 16, 0, 84, 44, 30, "");
        yesText.color = Color.white;
        yes.gameObject.SetActive(false);
        pb.yes = yes;
        // Both labels go into the same list, so Init writes variant 0's price to each.
        pb.paintPrice.Add(yesText);

        var hand = WindowUi.Picture("hand", paint.gameObject, 46, -40, 80, 80, "ui/hand").gameObject;
        hand.SetActive(false);
        pb.handAnimation = hand;
        paint.gameObject.SetActive(false);

        BuildFrame(pb, root, u);
        return pb;
    }

    /// <summary>
    /// Adds one entry per variant to button, checkmark, price and priceObj on each pass; the
    /// component indexes these lists by variant id, so a skipped entry would shift the later ones.
    /// </summary>
    private static void BuildFrame(Paintbrush pb, GameObject root, LocationUpgrade u)
    {
        var n = u.variantCount;
        // Three variants give 3 × 124 + 4 × 24 = 468; two give 320, which the panel raises to 420.
        var width = n * VariantSize + (n + 1) * VariantGap;
        // Hangs on the root, not on the paint button, because Update scales and hides the two
        // separately.
        var frame = WindowUi.Panel("frame", root, 0, 300, Math.Max(width, 420), 330, WindowUi.Paper, 36, catches: true).gameObject;
        for (var c = 0; c < n; c++)
        {
            // Centres the row on 0: three variants stand at −148, 0 and 148, two at −74 and 74.
            // The float division keeps that half step.
            var x = (c - (n - 1) / 2f) * (VariantSize + VariantGap);
            var b = WindowUi.TextButton("variant" + c, frame, x, 50, VariantSize, VariantSize, "", u.definition.Variants[c].Colour.WithAlpha(1), 20);
            b.GetComponent<Image>()!.cornerRadius = 28;
            pb.button.Add(b);
            var mark = WindowUi.Panel("checkmark", b.gameObject, 44, 44, 44, 44, WindowUi.Green, 22).gameObject;
            WindowUi.Picture("icon", mark, 0, 0, 32, 32, "ui/checkmark");
            mark.SetActive(false);
            pb.checkmark.Add(mark);

            var way = Renovation.Paintbrush.PaymentOf(c);
            var video = way == Renovation.Paintbrush.PayVideo;
            // Asked once, while building, so the label and colours keep this answer.
            var ready = !video || AdManager.IsAdReady(Renovation.Paintbrush.RewardedVideo);
            var group = WindowUi.Panel("price", frame, x, -48, VariantSize + 10, 46, ready ? WindowUi.Cream : Grey, 20).gameObject;
            if (video)
            {
                // no rewarded video can be shown here: the button says so rather than offer one
                var reason = WindowUi.Label("text", group, 0, 0, VariantSize + 6, 44, 20, ready ? "video" : "novideo", wrap: true);
                reason.color = ready ? WindowUi.Ink : Color.white;
                // Init writes numbers only up to PayGems, so this wording stays.
                pb.price.Add(reason);
                if (!ready)
                {
                    // Only the look is dimmed; the variant can still be clicked and previewed.
                    b.GetComponent<Image>()!.color = u.definition.Variants[c].Colour.WithAlpha(0.45f);
                }
            }
            else
            {
                WindowUi.Picture("icon", group, -36, 0, 32, 32, way == Renovation.Paintbrush.PayCoins ? "ui/star" : "ui/gem");
                pb.price.Add(WindowUi.Label("text", group, 14, 0, 76, 44, 26, ""));
            }
            pb.priceObj.Add(group);
        }
        var accept = WindowUi.TextButton("accept", frame, 90, -120, 150, 70, "", WindowUi.Green, 26);
        WindowUi.Picture("icon", accept.gameObject, 0, 0, 46, 46, "ui/checkmark");
        var cancel = WindowUi.TextButton("cancel", frame, -90, -120, 150, 70, "", WindowUi.Accent, 30);
        WindowUi.Label("x", cancel.gameObject, 0, 0, 60, 60, 38, "").text = "X";
        cancel.GetComponentInChildren<Text>(true)!.color = Color.white;
        pb.accept = accept;
        pb.cancel = cancel;
        frame.SetActive(false);
        pb.frame = frame;
    }
}
