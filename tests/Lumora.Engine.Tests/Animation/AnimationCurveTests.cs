/*
 * Pins down how a curve turns keys into values: Hermite segments between keys, steps where a
 * tangent is infinite, and wrap modes outside the first and last key. Each test builds a small
 * curve and compares Evaluate with a value worked out by hand. Key order and replacement are
 * tested last, because evaluation depends on the keys being sorted by time.
 */
using Lumora.Engine.Animation;

namespace Lumora.Engine.Tests.Animation;

public class AnimationCurveTests
{
    private const float Tolerance = 1e-5f;

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(1f, 2f)]
    [InlineData(2f, 2f)]
    public void LinearCurveInterpolatesAndClampsOutside(float time, float expected)
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 2);
        Assert.Equal(expected, curve.Evaluate(time), Tolerance);
    }

    [Theory]
    // Flat tangents at both ends: the Hermite segment is the smoothstep 3s² − 2s³.
    [InlineData(0f, 0f, 0f, 0.25f, 0.15625f)]
    [InlineData(0f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0.75f, 0.84375f)]
    // A steep start and a flat end overshoot a straight line early on: h10 · m0 = 0.140625 · 2.
    [InlineData(0f, 2f, 0f, 0.25f, 0.4375f)]
    // Tangents of 1 on a segment from 0 to 1 are the straight line itself.
    [InlineData(0f, 1f, 1f, 0.3f, 0.3f)]
    public void HermiteSegmentFollowsTangents(float t0, float outTangent, float inTangent, float time, float expected)
    {
        // The constructor takes time, value, in tangent and out tangent. Only the first key's out
        // tangent and the second key's in tangent shape the segment, so the outer two are left at
        // 0.
        var curve = new AnimationCurve(new Keyframe(t0, 0, 0, outTangent), new Keyframe(1, 1, inTangent, 0));
        Assert.Equal(expected, curve.Evaluate(time), Tolerance);
    }

    [Fact]
    public void SegmentOverTwoSecondsScalesTangentsByItsLength()
    {
        // The tangent is a slope per second: a straight line from (0, 0) to (2, 4) has slope 2 at both keys.
        var curve = new AnimationCurve(new Keyframe(0, 0, 2, 2), new Keyframe(2, 4, 2, 2));
        // Here s is 0.25 and each slope of 2 becomes 4 over the two seconds: 0.5625 + 0.625 −
        // 0.1875 = 1. Unscaled tangents would give 0.8125.
        Assert.Equal(1f, curve.Evaluate(0.5f), Tolerance);
        Assert.Equal(3f, curve.Evaluate(1.5f), Tolerance);
    }

    [Theory]
    [InlineData(CurveWrapMode.Clamp, 2.5f, 1f)]
    [InlineData(CurveWrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(CurveWrapMode.Loop, 3f, 0f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(CurveWrapMode.Clamp, -0.5f, 0f)]
    [InlineData(CurveWrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(CurveWrapMode.PingPong, -0.25f, 0.25f)]
    public void WrapModesRepeatOutsideTheKeys(CurveWrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        // Both sides get the same mode so that one table covers times before and after the keys.
        // Loop at 3 gives the start value, not the end, and −0.25 wraps forward to 0.75.
        curve.preWrapMode = mode;
        curve.postWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), Tolerance);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.99f, 1f)]
    [InlineData(1f, 5f)]
    [InlineData(1.5f, 5f)]
    [InlineData(2f, 3f)]
    public void ConstantKeysHoldUntilTheNextKey(float time, float expected)
    {
        // A key's own time already belongs to its new value: 0.99 still reads 1, while 1 reads 5.
        var curve = new AnimationCurve(Keyframe.Constant(0, 1), Keyframe.Constant(1, 5), Keyframe.Constant(2, 3));
        Assert.Equal(expected, curve.Evaluate(time), Tolerance);
    }

    [Fact]
    public void InfiniteTangentOnEitherSideMakesTheSegmentConstant()
    {
        var outInfinite = new AnimationCurve(new Keyframe(0, 2, 0, float.PositiveInfinity), new Keyframe(1, 8));
        var inInfinite = new AnimationCurve(new Keyframe(0, 2), new Keyframe(1, 8, float.PositiveInfinity, 0));
        Assert.Equal(2f, outInfinite.Evaluate(0.7f));
        Assert.Equal(2f, inInfinite.Evaluate(0.7f));
        Assert.Equal(8f, inInfinite.Evaluate(1f));
    }

    [Fact]
    public void EmptyAndSingleKeyCurves()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3));
        var single = new AnimationCurve(new Keyframe(2, 7));
        Assert.Equal(7f, single.Evaluate(-10));
        Assert.Equal(7f, single.Evaluate(10));
    }

    [Fact]
    public void KeysGivenOutOfOrderAreSortedAndAddKeyReplacesASameTimeKey()
    {
        // The initializer adds straight to the key list, so sorting can't rely on the constructor
        // or AddKey having seen the keys.
        var curve = new AnimationCurve { keys = { new Keyframe(1, 10, 10, 10), new Keyframe(0, 0, 10, 10) } };
        Assert.Equal(5f, curve.Evaluate(0.5f), Tolerance);
        Assert.Equal(0f, curve[0].time);

        // A key at time 1 exists, so its value changes from 10 to 4 and the length stays 2. The
        // later key at 0.5 is inserted at index 1 and moves this one up.
        var index = curve.AddKey(1, 4);
        Assert.Equal(1, index);
        Assert.Equal(2, curve.Length);
        Assert.Equal(4f, curve.Evaluate(1));
        Assert.Equal(1, curve.AddKey(0.5f, 2));
        Assert.Equal(3, curve.Length);
        Assert.Equal(2f, curve.Evaluate(0.5f));
    }
}
