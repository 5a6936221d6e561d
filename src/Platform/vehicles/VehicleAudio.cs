using Duskport.Platform.Audio;
using Duskport.Platform.Core;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// A vehicle's sounds from its drive: the engine loop runs while someone drives it, pitched up with
/// the revolutions and louder on the throttle; the tyres screech while they slide; a knock thuds
/// (a running or moving vehicle's: a parked one that is bumped stays quiet).
/// </summary>
public sealed class VehicleAudio : Behaviour
{
    /// <summary>Sideways slide (m/s) from which the tyres screech, and at which they are loudest.</summary>
    public const float ScreechFrom = 2.5f;

    public const float ScreechFull = 8f;

    public AudioSource? Engine;

    public AudioSource? Tyres;

    public AudioClip? ImpactClip;

    /// <summary>Engine pitch at idle and at the limiter.</summary>
    public float IdlePitch = 0.7f;

    public float RedlinePitch = 2.1f;

    public WheeledVehicle? Drive;

    private int _impacts;

    protected override void OnStart()
    {
        Drive ??= GetComponent<WheeledVehicle>();
        _impacts = Drive != null ? Drive.ImpactCount : 0;
    }

    protected override void OnUpdate()
    {
        WheeledVehicle? drive = Drive;
        if (drive == null)
        {
            return;
        }

        AIVehicle? vehicle = drive.Vehicle;
        bool running = vehicle != null && (vehicle.PlayerDriven || vehicle.Driver is not null);
        EngineNote(drive, running);
        Screech(drive, running);
        if (drive.ImpactCount != _impacts)
        {
            _impacts = drive.ImpactCount;
            if (Engine != null && ImpactClip != null && (running || MathF.Abs(drive.CurrentSpeed) > 5f))
            {
                Engine.PlayOneShot(ImpactClip, Mathx.Clamp01(drive.LastImpactSpeed / 10f));
            }
        }
    }

    private void EngineNote(WheeledVehicle drive, bool running)
    {
        AudioSource? engine = Engine;
        if (engine == null)
        {
            return;
        }

        if (!running)
        {
            if (engine.IsPlaying)
            {
                engine.Stop();
            }

            return;
        }

        if (!engine.IsPlaying)
        {
            engine.Play();
        }

        float revs = Mathx.InverseLerp(drive.IdleRpm, drive.RedlineRpm, drive.EngineRpm);
        engine.Pitch = Mathx.Lerp(IdlePitch, RedlinePitch, revs);
        engine.Volume = 0.35f + (0.45f * MathF.Abs(drive.Throttle));
    }

    private void Screech(WheeledVehicle drive, bool running)
    {
        AudioSource? tyres = Tyres;
        if (tyres == null)
        {
            return;
        }

        bool sliding = running && drive.GroundedWheels > 0 && drive.SlideSpeed > ScreechFrom;
        if (!sliding)
        {
            if (tyres.IsPlaying)
            {
                tyres.Stop();
            }

            return;
        }

        if (!tyres.IsPlaying)
        {
            tyres.Play();
        }

        tyres.Volume = 0.3f + (0.6f * Mathx.InverseLerp(ScreechFrom, ScreechFull, drive.SlideSpeed));
    }
}
