using Duskport.Platform.Audio;

namespace Duskport.Game.Scenes;

/// <summary>
/// The game scene's sounds, made once per program run and shared by every load of the scene: music,
/// interface sounds, guns, hits, the phone and the voice lines of the mission calls.
/// </summary>
internal static class SoundBank
{
    private static readonly Dictionary<string, AudioClip> Voices = new(StringComparer.Ordinal);

    // Voice lines are spoken at about this many characters a second, plus a breath at the end.
    private const float CharactersPerSecond = 14f;
    private const float Breath = 0.4f;

    // Each loop is one pass of its four-bar progression, so it repeats without a seam. Music and
    // voices are deferred clips: a load only names them, and a worker renders them ahead (Prepare,
    // PrepareCalls) or whoever plays one first does.
    public static AudioClip Cool { get; } = ClipFactory.MusicLoop("Music cool", 0, FourBars(84f), 7);

    public static AudioClip Flirty { get; } = ClipFactory.MusicLoop("Music flirty", 1, FourBars(100f), 8);

    public static AudioClip InAction { get; } = ClipFactory.MusicLoop("Music in action", 2, FourBars(140f), 9);

    public static AudioClip Click { get; } = ClipFactory.Tone("Click", 1250f, 0.05f, 0.35f);

    public static AudioClip Win { get; } = ClipFactory.Chirp("Win", 440f, 990f, 0.9f, 0.45f);

    public static AudioClip Lose { get; } = ClipFactory.Chirp("Lose", 420f, 130f, 1.2f, 0.45f);

    public static AudioClip Ring { get; } = ClipFactory.Ring("Phone ring", 2f);

    public static AudioClip Typing { get; } = ClipFactory.Tone("Typing", 1900f, 0.02f, 0.2f);

    public static AudioClip Swing { get; } = ClipFactory.Chirp("Swing", 380f, 120f, 0.16f, 0.3f);

    public static AudioClip Hit { get; } = ClipFactory.NoiseBurst("Hit", 0.12f, 0.25f, 0.8f, 5);

    public static AudioClip Pistol { get; } = ClipFactory.NoiseBurst("Pistol shot", 0.16f, 0.55f, 0.8f, 21);

    public static AudioClip Rifle { get; } = ClipFactory.NoiseBurst("Rifle shot", 0.2f, 0.7f, 0.85f, 22);

    public static AudioClip Smg { get; } = ClipFactory.NoiseBurst("SMG shot", 0.1f, 0.8f, 0.7f, 23);

    public static AudioClip RobotGun { get; } = ClipFactory.Chirp("Robot blaster", 1400f, 300f, 0.14f, 0.35f);

    public static AudioClip GunmanGun { get; } = ClipFactory.NoiseBurst("Gunman shot", 0.18f, 0.45f, 0.75f, 31);

    public static AudioClip Blast { get; } = ClipFactory.NoiseBurst("Blast", 0.9f, 0.12f, 0.9f, 41);

    /// <summary>A voice line as long as its text takes to say (deferred); the same name gives the same clip.</summary>
    public static AudioClip Voice(string name, string text, float pitch, float pause = 0f)
    {
        lock (Voices)
        {
            if (!Voices.TryGetValue(name, out AudioClip? clip))
            {
                clip = ClipFactory.Babble(name, LineSeconds(text) + pause, pitch, name.Length + text.Length);
                Voices.Add(name, clip);
            }

            return clip;
        }
    }

    /// <summary>Voice lines made so far in this program run.</summary>
    public static int VoiceCount
    {
        get
        {
            lock (Voices)
            {
                return Voices.Count;
            }
        }
    }

    /// <summary>Renders the music loops now (on the caller's thread) unless they are made already.</summary>
    public static void Prepare()
    {
        Cool.Render();
        Flirty.Render();
        InAction.Render();
    }

    private static float FourBars(float beatsPerMinute) => 16f * 60f / beatsPerMinute;

    /// <summary>Seconds a voice line of this text lasts.</summary>
    public static float LineSeconds(string text) => MathF.Round((text.Length / CharactersPerSecond) + Breath, 1);
}
