/*
 * Stateless float arithmetic for clamping, interpolation, stepping and angles. The angle methods
 * reduce to the scalar ones: Repeat wraps a difference, DeltaAngle makes it the shortest signed
 * turn, and the angle variants apply that turn to their starting angle, so results can lie outside
 * [0, 360). SmoothDamp carries its state between calls in the velocity passed by reference.
 */
namespace Duskport.Platform.Core;

/// <summary>Scalar helpers with the game's conventions: lerps clamp their factor, angles are degrees.</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>Linear interpolation with the factor clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    /// <summary>Shortest signed difference between two angles, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        // From 350 to 10, -340 wraps to 20 and stays; from 10 to 350, 340 becomes -20.
        if (delta > 180f)
        {
            delta -= 360f;
        }

        return delta;
    }

    public static float LerpAngle(float a, float b, float t) => a + (DeltaAngle(a, b) * Clamp01(t));

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
        {
            return target;
        }

        // The goal is unwrapped so the step crosses 0 the short way: 350 towards 10 by 15 gives
        // 365.
        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>Wraps a value into [0, length).</summary>
    public static float Repeat(float t, float length)
    {
        // Floor rounds down, so negatives wrap upwards: Repeat(-90, 360) is 270.
        float r = t - (MathF.Floor(t / length) * length);
        // A tiny negative t can round up to length itself, which the range excludes.
        return r >= length ? 0f : r;
    }

    /// <summary>Critically damped spring towards a target (the velocity is kept by the caller).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // Keeps omega finite for a zero smoothTime, and maxChange from becoming NaN when maxSpeed
        // is infinite.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        float adjustedTarget = current - change;
        float temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * exp;
        float output = adjustedTarget + ((change + temp) * exp);
        // Rising past the target, or falling to or past it, ends the motion: output snaps to
        // target, which makes the velocity computed from it 0.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / MathF.Max(deltaTime, 1e-6f);
        }

        return output;
    }

    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime)
        => SmoothDamp(current, current + DeltaAngle(current, target), ref velocity, smoothTime, deltaTime);

    /// <summary>
    /// The tolerance grows with magnitude, about 0.001 at 1000, but stays at 1e-6 for values below
    /// 1.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
}
