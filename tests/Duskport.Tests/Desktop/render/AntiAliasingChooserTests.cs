/*
 * Checks how the anti-aliasing level is picked: software renderers are told by name, and a frame
 * time maps to a sample count. The chooser itself ignores a run of first frames, measures a fixed
 * number more, then decides once from their median.
 */
using Duskport.Desktop.Render;

namespace Duskport.Tests.Desktop.Render;

public sealed class AntiAliasingChooserTests
{
    /// <summary>
    /// The AMD row contains "LLVM" yet is hardware, so that word alone must not decide.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void SoftwareRenderer_IsRecognised_ByTheNameTheDriverReports(string renderer, bool software)
    {
        Assert.Equal(software, AntiAliasingChooser.IsSoftwareRenderer(renderer));
    }

    [Theory]
    [InlineData(2.0, 4)]
    [InlineData(7.0, 4)]
    [InlineData(9.0, 2)]
    [InlineData(11.0, 2)]
    [InlineData(16.0, 0)]
    public void Choice_FollowsTheMeasuredFrameTime_WithFourXOn(double ms, int samples)
    {
        Assert.Equal((AntiAliasing)samples, AntiAliasingChooser.FromFrameTime(ms));
    }

    [Fact]
    public void Chooser_DecidesOnTheMedian_AfterSkippingTheFirstFrames()
    {
        var c = new AntiAliasingChooser();

        // Loading frames are slow and must not count.
        for (int i = 0; i < AntiAliasingChooser.SkipFrames; i++)
        {
            // Checked before each AddFrame, because the last skipped frame is what starts the
            // measuring.
            Assert.False(c.Measuring);
            c.AddFrame(200);
        }

        for (int i = 0; i < AntiAliasingChooser.MeasureFrames; i++)
        {
            // One frame in ten takes 40 ms, which lifts the mean to about 8.5 ms while the median
            // stays at 5, inside the FourX range.
            Assert.True(c.Measuring);

            // A few hitches among fast frames leave the median fast.
            c.AddFrame(i % 10 == 0 ? 40 : 5);
        }

        Assert.True(c.Done);
        Assert.False(c.Measuring);
        Assert.Equal(AntiAliasing.FourX, c.Result);
    }
}
