/*
 * Checks when the cached minimap picture must be drawn again and where it is placed in between.
 * The first two tests record a refresh and then ask about a changed position, zoom, size, age or
 * map. The last compares two routes to the same screen point: through the turned and slid picture,
 * and through the marker formula.
 */
using System.Numerics;
using Duskport.Desktop.Overlay;

namespace Duskport.Tests.Desktop.Overlay;

public sealed class MinimapCacheTests
{
    private const float Range = 60f;
    private const float Width = 220f;
    private static readonly object Map = new();

    /// <summary>
    /// Each row changes one thing from the recorded refresh. A walk of 8 units keeps the picture
    /// and one of 12 does not.
    /// </summary>
    [Theory]
    [InlineData("settled", 0f, 0f, Range, Width, 0f, false)]
    [InlineData("walked a little", 8f, 0f, Range, Width, 0f, false)]
    [InlineData("walked near the edge", 0f, -12f, Range, Width, 0f, true)]
    [InlineData("picture old", 0f, 0f, Range, Width, MinimapCache.RefreshSeconds, true)]
    [InlineData("zoomed", 0f, 0f, 90f, Width, 0f, true)]
    [InlineData("resized", 0f, 0f, Range, 330f, 0f, true)]
    public void Picture_IsDrawnAgain_WhenItCouldNoLongerStandIn(string why, float dx, float dz, float range, float width, float seconds, bool expected)
    {
        var cache = new MinimapCache();
        Vector3 start = new(100f, 2f, -40f);
        Assert.True(cache.NeedsRefresh(Map, start, Range, Width, 0f));
        cache.Refreshed(Map, start, Range, Width);

        // The height rises by 5 in each row, including those expecting false, so height alone must
        // not cause a redraw.
        bool again = cache.NeedsRefresh(Map, start + new Vector3(dx, 5f, dz), range, width, seconds);

        Assert.True(again == expected, why);
    }

    [Fact]
    public void Picture_IsDrawnAgain_ForAnotherMap()
    {
        var cache = new MinimapCache();
        cache.Refreshed(Map, Vector3.Zero, Range, Width);

        Assert.True(cache.NeedsRefresh(new object(), Vector3.Zero, Range, Width, 0f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.7f)]
    [InlineData(-2.4f)]
    [InlineData(3.1f)]
    public void Picture_ShowsEveryPlaceWhereItsMarkerGoes_WhenTurnedAndSlid(float heading)
    {
        // A spot in the picture must land where the overlay draws a marker for the same place.
        var cache = new MinimapCache();
        Vector3 drawnFrom = new(30f, 0f, 50f);
        cache.Refreshed(Map, drawnFrom, Range, Width);
        Vector3 player = drawnFrom + new Vector3(6f, 0f, -4f);
        const float cx = 1150f;
        const float cy = 126f;
        // Pixels per world unit: 220 * 0.5 / 60 is about 1.83, so Range reaches from the centre to
        // the edge.
        float ppm = Width * 0.5f / Range;
        cache.Place(player, heading, cx, cy, ppm, out float x, out float y, out float side, out float turn);
        Vector3 place = drawnFrom + new Vector3(-20f, 0f, 35f);

        // Where the spot is in the north-up picture (x east, y down = south), turned clockwise by turn.
        float px = (place.X - drawnFrom.X) * ppm;
        float py = -(place.Z - drawnFrom.Z) * ppm;
        float sx = x + (px * MathF.Cos(turn)) - (py * MathF.Sin(turn));
        float sy = y + (px * MathF.Sin(turn)) + (py * MathF.Cos(turn));

        // Where the overlay puts a marker at that place.
        Vector3 d = place - player;
        // With heading 0, d is (-26, 39) in x and z, which puts the marker about 47.7 pixels left
        // of the centre and 71.5 above it.
        float mx = (d.X * MathF.Cos(heading)) - (d.Z * MathF.Sin(heading));
        float mz = (d.X * MathF.Sin(heading)) + (d.Z * MathF.Cos(heading));
        Assert.Equal(cx + (mx * ppm), sx, 2);
        Assert.Equal(cy - (mz * ppm), sy, 2);
        // Range * ppm is half of Width, so the side comes to Cover times 220 pixels.
        Assert.Equal(2f * MinimapCache.Cover * Range * ppm, side, 2);
    }
}
