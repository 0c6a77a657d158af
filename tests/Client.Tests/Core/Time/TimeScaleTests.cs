/*
 * Checks CTimeScale, a component that lowers the engine's Time.Scale for a short motion and brings
 * it back. setScaleMotion starts the motion, and Frame moves the fixture's clock on, steps the
 * engine once and returns the scale that results.
 */
using Client.Core;
using Tavra;

namespace Client.Tests.Core;

public class TimeScaleTests : IDisposable
{
    private readonly CoreFixture _fixture = new(withPackage: false);
    /// <summary>
    /// Field initializers run in textual order, so the fixture is set up before the component is
    /// added.
    /// </summary>
    private readonly CTimeScale _scale = new SceneObject("CTimeScale").Add<CTimeScale>();

    public void Dispose()
    {
        Time.Scale = 1f;
        _fixture.Dispose();
    }

    private float Frame(double seconds = 0.1)
    {
        _fixture.Clock.Advance(seconds);
        FrameDriver.Step();
        return Time.Scale;
    }

    [Fact]
    public void ADipEasesDownHoldsAndEasesBack()
    {
        Frame();
        _scale.setScaleValue(0.8f);
        _scale.setScaleMotion(0.5f, 0.2f, 0.2f);
        // The target is the base scale times the factor: 0.8 × 0.5 = 0.4. A ramp of 0.2 s takes
        // two frames of 0.1 s and passes 0.6 halfway.
        Assert.Equal(0.4f, _scale.m_scaleMotionValue, 5);
        var scales = Enumerable.Range(0, 8).Select(_ => MathF.Round(Frame(), 3)).ToArray();
        // ease-in 2 frames, hold 2 frames, ease-out 2 frames, then idle at the base scale
        Assert.Equal(new[] { 0.6f, 0.4f, 0.4f, 0.4f, 0.6f, 0.8f, 0.8f, 0.8f }, scales);
        Assert.False(_scale.m_isActive);
    }

    [Fact]
    public void AZeroRampNeverLowersTheScale()
    {
        Frame();
        _scale.setScaleMotion("0.5;0.3;0");
        var scales = Enumerable.Range(0, 5).Select(_ => Frame()).ToArray();
        Assert.All(scales, s => Assert.Equal(1f, s));
        Assert.False(_scale.m_isActive);
    }

    [Fact]
    public void TheMotionValueIsClampedAndShortTextsDoNothing()
    {
        // 0.5 × 3 = 1.5 is cut to 1.
        _scale.setScaleValue(0.5f);
        _scale.setScaleMotion(3f, 1f, 1f);
        Assert.Equal(1f, _scale.m_scaleMotionValue);
        // Cleared by hand so that the next check shows the two-part text started no motion.
        _scale.m_isActive = false;
        _scale.setScaleMotion("0.5;1");
        Assert.False(_scale.m_isActive);
        Assert.Throws<FormatException>(() => _scale.setScaleMotion("a;1;1"));
    }
}
