/*
 * Lets tests compare call order across objects, since entries are prefixed with Label and probes
 * handed the same list interleave their hooks in it.
 */
using Duskport.Platform.Core;

namespace Duskport.Tests.Platform.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    public List<string> Journal = [];
    public string Label = "p";
    public Probe? Other;
    public SceneObject? Target;
    public int Calls;

    protected override void OnCreate() => Journal.Add(Label + ".create");

    protected override void OnEnable() => Journal.Add(Label + ".enable");

    protected override void OnDisable() => Journal.Add(Label + ".disable");

    protected override void OnStart() => Journal.Add(Label + ".start");

    protected override void OnUpdate() => Journal.Add(Label + ".update");

    protected override void OnFixedUpdate() => Journal.Add(Label + ".fixed");

    protected override void OnLateUpdate() => Journal.Add(Label + ".late");

    protected override void OnDestroy() => Journal.Add(Label + ".destroy");

    /// <summary>
    /// Public so that tests can schedule it by name. Calls keeps count even if the journal is
    /// replaced, and the entry carries the frame, as in p.ping@12.
    /// </summary>
    public void Ping()
    {
        Calls++;
        Journal.Add(Label + ".ping@" + GameTime.FrameCount);
    }
}
