/*
 * Computes a fresh pose for one person per call by laying movements over each other. Compute first
 * updates the timers and blend weights kept in FigureState, then applies walking, idling, the held
 * stances, the one-shot action and finally death; a later layer blends over what the earlier ones
 * left, so their order decides which one wins a joint. Speed, Stride and Time are read from the
 * state but not advanced here, so the caller must have updated them. The pose itself carries
 * nothing over to the next frame.
 */
using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Desktop.Render;

/// <summary>
/// Turns a person's typed pose (its figure marker's stance and action) and ground speed into joint
/// angles: idle breathing, a walk and run cycle locked to the distance covered, one-shot actions
/// (punch, kick, roll, jump, death fall) and held stances (shooting with the upper body bent, phone
/// to the ear, parachute, crouch, electric shock, reloading).
/// </summary>
internal static class PersonPoser
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Without a marker the person has no action and no stance, but the weights still fade out and
    /// walking still follows the speed. Call it once per figure and frame, as each call moves the
    /// weights and the death timer on by dt.
    /// </summary>
    public static PersonPose Compute(FigureState st, FigureMarker? f, float dt)
    {
        var p = default(PersonPose);
        FigureAction action = f is null ? FigureAction.None : f.Action;
        FigureStance stance = f is null ? FigureStance.None : f.Stance;
        float t = f is null ? 0f : f.ActionProgress;

        bool dyingNow = action == FigureAction.Death;
        bool dead = dyingNow || Holds(stance, FigureStance.Dead);
        // A negative DeadTime means alive. The first dead frame starts the timer at 0, and later
        // ones leave it running.
        if (dead && st.DeadTime < 0f)
        {
            st.DeadTime = 0f;
        }
        else if (!dead)
        {
            // Clearing the timer skips Death below, so a revived person is upright again at once.
            st.DeadTime = -1f;
        }

        if (st.DeadTime >= 0f)
        {
            st.DeadTime += dt;
        }

        bool aim = Holds(stance, FigureStance.Aiming);
        bool phone = Holds(stance, FigureStance.Phone);
        bool chute = Holds(stance, FigureStance.Parachute);
        bool crouch = Holds(stance, FigureStance.Crouch);
        // The weights move at a steady rate towards 0 or 1, so a stance fades in and out instead
        // of snapping. At a rate of 6 the full change takes 1/6 of a unit of dt, for the parachute
        // 1/3.
        st.Aim = Mathx.MoveTowards(st.Aim, aim ? 1f : 0f, dt * 6f);
        st.Phone = Mathx.MoveTowards(st.Phone, phone ? 1f : 0f, dt * 4f);
        st.Parachute = Mathx.MoveTowards(st.Parachute, chute ? 1f : 0f, dt * 3f);
        st.Crouch = Mathx.MoveTowards(st.Crouch, crouch ? 1f : 0f, dt * 5f);

        // Locomotion must come first, because it assigns joints outright and would wipe out any
        // earlier layer.
        Locomotion(ref p, st, stance, f is null ? 0f : f.LoopPhase);
        Idle(ref p, st);

        // The angles blend towards a squat with one leg further forward, while drop and lean are
        // added, so the bob of a crouched walk survives.
        if (st.Crouch > 0f)
        {
            float k = st.Crouch;
            p.BodyDrop += 0.38f * k;
            p.HipPitchL = Lerp(p.HipPitchL, 1.25f, k);
            p.HipPitchR = Lerp(p.HipPitchR, 0.95f, k);
            p.KneeL = Lerp(p.KneeL, 2.0f, k);
            p.KneeR = Lerp(p.KneeR, 1.7f, k);
            p.Lean += 0.3f * k;
        }

        if (st.Aim > 0f)
        {
            Aim(ref p, st.Aim, st, Holds(stance, FigureStance.Firing));
        }

        // Coming after Aim, this takes over the right arm and leaves the left arm as it was.
        if (st.Phone > 0f)
        {
            float k = st.Phone;
            p.ShoulderPitchR = Lerp(p.ShoulderPitchR, 0.55f, k);
            p.ShoulderRollR = Lerp(p.ShoulderRollR, 0.45f, k);
            p.ElbowR = Lerp(p.ElbowR, 2.45f, k);
            p.HeadYaw = Lerp(p.HeadYaw, -0.15f, k);
            p.Phone = k;
        }

        // Both arms go up and the legs hang, swinging by up to 0.08 in opposite directions.
        if (st.Parachute > 0f)
        {
            float k = st.Parachute;
            float sway = MathF.Sin(st.Time * 1.3f) * 0.08f;
            p.ShoulderPitchL = Lerp(p.ShoulderPitchL, 2.55f, k);
            p.ShoulderPitchR = Lerp(p.ShoulderPitchR, 2.55f, k);
            p.ShoulderRollL = Lerp(p.ShoulderRollL, 0.45f, k);
            p.ShoulderRollR = Lerp(p.ShoulderRollR, 0.45f, k);
            p.ElbowL = Lerp(p.ElbowL, 0.5f, k);
            p.ElbowR = Lerp(p.ElbowR, 0.5f, k);
            p.HipPitchL = Lerp(p.HipPitchL, 0.25f + sway, k);
            p.HipPitchR = Lerp(p.HipPitchR, 0.1f - sway, k);
            p.KneeL = Lerp(p.KneeL, 0.45f, k);
            p.KneeR = Lerp(p.KneeR, 0.3f, k);
            p.Parachute = k;
        }

        // The shock has no weight: it replaces these joints at once and ends with the flag. The
        // shoulders tremble between 0.95 and 1.25, one up while the other is down.
        if (Holds(stance, FigureStance.Shocked))
        {
            float j = MathF.Sin(st.Time * 57f);
            p.Sway = 0.07f * j;
            p.ShoulderRollL = 1.1f + (0.15f * j);
            p.ShoulderRollR = 1.1f - (0.15f * j);
            p.ElbowL = 0.6f;
            p.ElbowR = 0.6f;
            p.HeadPitch = -0.3f + (0.1f * j);
        }

        // A held stance has no progress of its own. At 0.5 the blend in Reload is exactly 1, so
        // the pose stays fully on for as long as the flag is set; a running action takes
        // precedence.
        if (Holds(stance, FigureStance.Reloading) && action == FigureAction.None)
        {
            Reload(ref p, 0.5f);
        }

        // Actions without a case leave the pose alone; Death is one of them and is handled below.
        switch (action)
        {
            case FigureAction.Punch:
                Punch(ref p, t);
                break;
            case FigureAction.Kick:
                Kick(ref p, t);
                break;
            case FigureAction.Roll:
                Roll(ref p, t);
                break;
            case FigureAction.Jump:
                Jump(ref p, t);
                break;
        }

        if (st.DeadTime >= 0f)
        {
            // The fall takes 0.9 of time. While the death action runs, its own progress may push
            // the fall ahead, and the timer finishes it if that progress stalls. At a DeadTime of
            // 0.45 the timer gives 0.5, which EaseIn turns into 0.4375.
            float fall = dyingNow ? MathF.Max(t, Math.Clamp(st.DeadTime / 0.9f, 0f, 1f)) : Math.Clamp(st.DeadTime / 0.9f, 0f, 1f);
            Death(ref p, EaseIn(fall));
        }

        return p;
    }

    /// <summary>
    /// Writes the walk and run cycle into a pose that is still zero. One full phase, 0 to 1, is two
    /// steps.
    /// </summary>
    private static void Locomotion(ref PersonPose p, FigureState st, FigureStance stance, float loopPhase)
    {
        float speed = st.Speed;
        float phase = st.Stride;
        bool wantsRun = Holds(stance, FigureStance.Running);
        bool wantsWalk = Holds(stance, FigureStance.Walking);
        if (speed < 0.3f && (wantsRun || wantsWalk))
        {
            // Walking on the spot (a controller that plays the loop without moving the object).
            speed = wantsRun ? 4.5f : 1.4f;
            phase = loopPhase;
        }

        // Scales the whole stride, reaching full size at a speed of 1.3.
        float walk = Math.Clamp(speed / 1.3f, 0f, 1f);
        if (walk <= 0.01f)
        {
            return;
        }

        // Share of running: 0 up to a speed of 2.3, 0.5 at 3.25 and 1 from 4.2.
        float run = SmoothStep(2.3f, 4.2f, speed);
        float a = Tau * phase;
        float s = MathF.Sin(a);
        float co = MathF.Cos(a);
        float hipAmp = Lerp(0.42f, 0.72f, run) * walk;
        p.HipPitchL = s * hipAmp;
        p.HipPitchR = -s * hipAmp;

        // The knee folds while its leg swings through, and more when running.
        float swing = Lerp(0.75f, 1.6f, run);
        // The left hip moves forward while co is positive, so the knee folds just then; the second
        // factor fades the fold out once s reaches 0.6, to straighten the leg before it lands. At
        // a = 0, walking, the bend is 0.08 + 0.75 x 0.6 = 0.53.
        p.KneeL = walk * (0.08f + (swing * MathF.Max(0f, co) * MathF.Max(0f, -s + 0.6f)));
        p.KneeR = walk * (0.08f + (swing * MathF.Max(0f, -co) * MathF.Max(0f, s + 0.6f)));
        float armAmp = Lerp(0.38f, 0.75f, run) * walk;
        // Each arm swings against the leg on its own side.
        p.ShoulderPitchL = -s * armAmp;
        p.ShoulderPitchR = s * armAmp;
        p.ElbowL = Lerp(0.2f, 1.55f, run) + (MathF.Max(0f, -s) * 0.25f * walk);
        p.ElbowR = Lerp(0.2f, 1.55f, run) + (MathF.Max(0f, s) * 0.25f * walk);
        p.ShoulderRollL = 0.06f + (0.06f * run);
        p.ShoulderRollR = 0.06f + (0.06f * run);
        // The doubled angle gives two dips per cycle, one per step, deepest when the legs are
        // furthest apart.
        p.BodyDrop = walk * Lerp(0.03f, 0.07f, run) * (0.5f - (0.5f * MathF.Cos(2f * a)));
        p.Lean = Lerp(0.04f, 0.2f, run) * walk;
        p.SpineTwist = s * 0.12f * walk;
    }

    /// <summary>
    /// Fades in as the person slows down: nothing at a speed of 0.6 or more, half at 0.3, full when
    /// standing. It blends over the arms of Locomotion, so it has to run after it.
    /// </summary>
    private static void Idle(ref PersonPose p, FigureState st)
    {
        float still = 1f - Math.Clamp(st.Speed / 0.6f, 0f, 1f);
        if (still <= 0f)
        {
            return;
        }

        float breath = MathF.Sin(st.Time * 1.7f);
        p.ShoulderRollL = Lerp(p.ShoulderRollL, 0.1f + (0.015f * breath), still);
        p.ShoulderRollR = Lerp(p.ShoulderRollR, 0.1f + (0.015f * breath), still);
        p.ElbowL = Lerp(p.ElbowL, 0.18f, still);
        p.ElbowR = Lerp(p.ElbowR, 0.18f, still);
        p.HipRollL = 0.05f * still;
        p.HipRollR = 0.05f * still;
        p.HeadYaw += MathF.Sin(st.Time * 0.37f) * 0.12f * still;
        p.BodyDrop += 0.004f * breath * still;
    }

    /// <summary>
    /// Also runs while the weight falls back to 0, so the arms come down gradually.
    /// </summary>
    private static void Aim(ref PersonPose p, float k, FigureState st, bool firing)
    {
        // The negative half of the sine is cut off, giving separate kicks of up to 0.12 with
        // pauses between them.
        float recoil = firing ? MathF.Max(0f, MathF.Sin(st.Time * 22f)) * 0.12f : 0f;
        p.SpineBend = Lerp(p.SpineBend, 0.28f, k);
        p.SpineTwist = Lerp(p.SpineTwist, -0.12f, k);
        p.ShoulderPitchR = Lerp(p.ShoulderPitchR, 1.45f + recoil, k);
        p.ShoulderRollR = Lerp(p.ShoulderRollR, -0.05f, k);
        p.ElbowR = Lerp(p.ElbowR, 0.08f + recoil, k);
        p.ShoulderPitchL = Lerp(p.ShoulderPitchL, 1.3f + recoil, k);
        p.ShoulderRollL = Lerp(p.ShoulderRollL, -0.42f, k);
        p.ElbowL = Lerp(p.ElbowL, 0.45f, k);
        p.HeadPitch = Lerp(p.HeadPitch, -0.18f, k);
        p.HipRollL = Lerp(p.HipRollL, 0.1f, k);
        p.HipRollR = Lerp(p.HipRollR, 0.1f, k);
        // The weapon shows once the arms are partly raised, and goes at the same point on the way
        // down.
        p.Gun = k > 0.3f;
    }

    /// <summary>
    /// t runs from 0 to 1. The fist is drawn back until 0.22, fully out from 0.4 to 0.55, and back
    /// by 1.
    /// </summary>
    private static void Punch(ref PersonPose p, float t)
    {
        float wind = SmoothStep(0f, 0.22f, t) * (1f - SmoothStep(0.22f, 0.38f, t));
        float strike = SmoothStep(0.2f, 0.4f, t) * (1f - SmoothStep(0.55f, 1f, t));
        // The strike is the outer blend, so it wins where the two phases overlap. At t = 0.45 it
        // is 1 and the shoulder is at 1.55 whatever lies beneath.
        p.ShoulderPitchR = Lerp(Lerp(p.ShoulderPitchR, 0.7f, wind), 1.55f, strike);
        p.ShoulderRollR = Lerp(p.ShoulderRollR, -0.1f, strike);
        p.ElbowR = Lerp(Lerp(p.ElbowR, 2.1f, wind), 0.05f, strike);
        // The guard holds from the start and lets go between 0.85 and 1, so the pose returns to
        // the layers beneath without a jump.
        float guard = 1f - SmoothStep(0.85f, 1f, t);
        p.ShoulderPitchL = Lerp(p.ShoulderPitchL, 0.95f, guard);
        p.ElbowL = Lerp(p.ElbowL, 2.1f, guard);
        p.ShoulderRollL = Lerp(p.ShoulderRollL, -0.1f, guard);
        p.SpineTwist = Lerp(p.SpineTwist, -0.4f, strike) + (0.15f * wind);
        p.Lean += 0.08f * strike;
        p.HipPitchL = Lerp(p.HipPitchL, 0.25f, guard);
        p.HipPitchR = Lerp(p.HipPitchR, -0.2f, guard);
        p.KneeL = Lerp(p.KneeL, 0.25f, guard);
    }

    /// <summary>
    /// The knee is pulled up until t = 0.25, the leg is straight from 0.45 to 0.6, and everything
    /// eases back by 1.
    /// </summary>
    private static void Kick(ref PersonPose p, float t)
    {
        float chamber = SmoothStep(0f, 0.25f, t) * (1f - SmoothStep(0.25f, 0.45f, t));
        float extend = SmoothStep(0.25f, 0.45f, t) * (1f - SmoothStep(0.6f, 1f, t));
        // The thigh, the standing leg and the arms follow whichever of the two phases is stronger.
        float lift = MathF.Max(chamber, extend);
        p.HipPitchR = Lerp(p.HipPitchR, 1.45f, lift);
        p.KneeR = Lerp(Lerp(p.KneeR, 1.9f, chamber), 0.05f, extend);
        p.HipPitchL = Lerp(p.HipPitchL, -0.1f, lift);
        p.KneeL = Lerp(p.KneeL, 0.2f, lift);
        p.Lean = Lerp(p.Lean, -0.3f, lift);
        p.ShoulderRollL = Lerp(p.ShoulderRollL, 0.65f, lift);
        p.ShoulderRollR = Lerp(p.ShoulderRollR, 0.5f, lift);
        p.ShoulderPitchL = Lerp(p.ShoulderPitchL, 0.5f, lift);
        p.ElbowL = Lerp(p.ElbowL, 1.2f, lift);
        p.ElbowR = Lerp(p.ElbowR, 1.0f, lift);
    }

    private static void Roll(ref PersonPose p, float t)
    {
        float tuck = SmoothStep(0f, 0.2f, t) * (1f - SmoothStep(0.8f, 1f, t));
        // Turns once around and ends at a full circle, which looks the same as 0, so nothing jumps
        // when the action ends. At t = 0.5 the body is upside down.
        p.Somersault = Tau * SmoothStep(0.12f, 0.88f, t);
        p.BodyDrop += 0.5f * tuck;
        p.HipPitchL = Lerp(p.HipPitchL, 1.9f, tuck);
        p.HipPitchR = Lerp(p.HipPitchR, 1.9f, tuck);
        p.KneeL = Lerp(p.KneeL, 2.3f, tuck);
        p.KneeR = Lerp(p.KneeR, 2.3f, tuck);
        p.SpineBend = Lerp(p.SpineBend, 0.7f, tuck);
        p.HeadPitch = Lerp(p.HeadPitch, 0.5f, tuck);
        p.ShoulderPitchL = Lerp(p.ShoulderPitchL, 1.2f, tuck);
        p.ShoulderPitchR = Lerp(p.ShoulderPitchR, 1.2f, tuck);
        p.ElbowL = Lerp(p.ElbowL, 1.5f, tuck);
        p.ElbowR = Lerp(p.ElbowR, 1.5f, tuck);
    }

    /// <summary>
    /// Crouches around t = 0.12, is in the air pose from 0.3 to 0.75 and bends again around 0.92.
    /// The leap itself is not made here; the body height changes by the bends alone.
    /// </summary>
    private static void Jump(ref PersonPose p, float t)
    {
        float crouch = SmoothStep(0f, 0.12f, t) * (1f - SmoothStep(0.12f, 0.25f, t));
        float air = SmoothStep(0.15f, 0.3f, t) * (1f - SmoothStep(0.75f, 0.95f, t));
        float land = SmoothStep(0.82f, 0.92f, t) * (1f - SmoothStep(0.92f, 1f, t));
        float bend = MathF.Max(crouch, land);
        p.BodyDrop += 0.18f * bend;
        // The air pose is the outer blend and overrides the bend; its left and right targets
        // differ, so the legs are not mirrored.
        p.KneeL = Lerp(Lerp(p.KneeL, 1.0f, bend), 1.1f, air);
        p.KneeR = Lerp(Lerp(p.KneeR, 1.0f, bend), 0.5f, air);
        p.HipPitchL = Lerp(Lerp(p.HipPitchL, 0.55f, bend), 0.8f, air);
        p.HipPitchR = Lerp(Lerp(p.HipPitchR, 0.55f, bend), 0.15f, air);
        p.ShoulderPitchL = Lerp(p.ShoulderPitchL, 2.4f, air);
        p.ShoulderPitchR = Lerp(p.ShoulderPitchR, 2.2f, air);
        p.ShoulderRollL = Lerp(p.ShoulderRollL, 0.35f, air);
        p.ShoulderRollR = Lerp(p.ShoulderRollR, 0.35f, air);
        p.ElbowL = Lerp(p.ElbowL, 0.4f, air);
        p.ElbowR = Lerp(p.ElbowR, 0.4f, air);
    }

    private static void Reload(ref PersonPose p, float t)
    {
        float k = SmoothStep(0f, 0.2f, t) * (1f - SmoothStep(0.8f, 1f, t));
        p.ShoulderPitchR = Lerp(p.ShoulderPitchR, 0.7f, k);
        p.ShoulderPitchL = Lerp(p.ShoulderPitchL, 0.9f, k);
        p.ShoulderRollL = Lerp(p.ShoulderRollL, -0.35f, k);
        p.ElbowR = Lerp(p.ElbowR, 1.3f, k);
        p.ElbowL = Lerp(p.ElbowL, 1.6f + (0.3f * MathF.Sin(t * 18f)), k);
        p.HeadPitch = Lerp(p.HeadPitch, 0.35f, k);
        p.Gun = true;
    }

    /// <summary>
    /// Runs last so that it overrides whatever stance or action was applied before.
    /// </summary>
    private static void Death(ref PersonPose p, float fall)
    {
        p.Fall = fall;
        p.Somersault = 0f;
        p.ShoulderPitchL = Lerp(p.ShoulderPitchL, 2.3f, fall);
        p.ShoulderPitchR = Lerp(p.ShoulderPitchR, 1.9f, fall);
        p.ShoulderRollL = Lerp(p.ShoulderRollL, 0.9f, fall);
        p.ShoulderRollR = Lerp(p.ShoulderRollR, 0.6f, fall);
        p.ElbowL = Lerp(p.ElbowL, 0.5f, fall);
        p.ElbowR = Lerp(p.ElbowR, 0.9f, fall);
        p.HipPitchL = Lerp(p.HipPitchL, 0.15f, fall);
        p.HipPitchR = Lerp(p.HipPitchR, 0.45f, fall);
        p.KneeL = Lerp(p.KneeL, 0.2f, fall);
        p.KneeR = Lerp(p.KneeR, 0.9f, fall);
        p.HipRollL = Lerp(p.HipRollL, 0.15f, fall);
        p.HipRollR = Lerp(p.HipRollR, 0.1f, fall);
        p.HeadYaw = Lerp(p.HeadYaw, 0.5f, fall);
        // Drop, bend and lean shrink to nothing as the fall completes, so the body ends up
        // straight.
        p.BodyDrop *= 1f - fall;
        p.SpineBend *= 1f - fall;
        p.Lean *= 1f - fall;
        p.Gun = false;
    }

    /// <summary>
    /// True when any bit of the flag is set, so stances can be combined.
    /// </summary>
    private static bool Holds(FigureStance stance, FigureStance flag) => (stance & flag) != 0;

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// Maps x from the range to 0..1 with a soft start and end; outside it the result stays 0 or 1.
    /// The two limits must differ, as their distance is the divisor.
    /// </summary>
    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>
    /// Starts at half speed and gathers pace, still running from exactly 0 to exactly 1.
    /// </summary>
    private static float EaseIn(float t) => t * t * (2f - t) * 0.5f + (t * 0.5f);
}
