/*
 * Checks the coin offer's placement by asking PopBeside for it at given window sizes, without
 * resizing the window.
 */
using Saurian.Game;
using Saurian.Game.Content;

namespace Saurian.Game.Tests.Hunt;

public class HuntPopLayoutTests
{
    /// <summary>The coin offer beside the result card stays wholly on screen and off the card at every window shape.</summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1024, 768, 0.75f)]
    [InlineData(800, 600, 0.75f)]
    public void The_coin_offer_fits_between_the_result_card_and_the_right_edge(int width, int height, float expectedScale)
    {
        using var f = new HuntFixture(level: 4);
        f.Hunt();
        var beside = PopsManager.inst!.rewardPop.GetComponent<PopBeside>()!;
        var (x, scale) = beside.Place(width, height);
        // Converts pixels to canvas units by the scaler's factor and halves them, since x is
        // measured from the screen's middle.
        float halfScreen = width / beside.scaler.ScaleFor(width, height) / 2f;
        float half = beside.popWidth * scale / 2f;
        Assert.True(x + half <= halfScreen, $"right edge {x + half} beyond the screen's {halfScreen}");
        Assert.True(x - half >= beside.cardHalfWidth, $"left edge {x - half} over the card (to {beside.cardHalfWidth})");
        // The 16:9 shapes keep full size; the narrower 4:3 ones shrink the offer to about three
        // quarters.
        Assert.Equal(expectedScale, scale, 0.02f);
    }
}
