using Duskport.Platform.Core;
using Duskport.Platform.Render;

namespace Duskport.Platform.Vehicles;

/// <summary>
/// One signal head facing the traffic of an approach: lights its red, amber or green lamp from the
/// traffic state of that approach's node and dims the other two.
/// </summary>
public sealed class TrafficSignal : Behaviour
{
    public static readonly Color RedOn = Color.FromHex(0xFF3B30);
    public static readonly Color AmberOn = Color.FromHex(0xFFB020);
    public static readonly Color GreenOn = Color.FromHex(0x3DFF6A);
    public static readonly Color LampOff = Color.FromHex(0x23262A);

    /// <summary>The approach node whose state the head shows.</summary>
    public Transform? Node;

    public ShapeRenderer? Red;
    public ShapeRenderer? Amber;
    public ShapeRenderer? Green;

    private ITrafficNode? _node;

    /// <summary>The state the lamps were last set for (-1 before the first frame).</summary>
    private int _lit = -1;

    /// <summary>The state shown now (1 go, 2 wait, 3 stop), 0 without a node.</summary>
    public int Shown => _node?.TrafficState ?? 0;

    protected override void OnStart() => _node = Node != null ? Node.Owner.GetComponent<ITrafficNode>() : null;

    protected override void OnLateUpdate()
    {
        int state = Shown;
        if (state == _lit)
        {
            return; // the lamps already show it
        }

        _lit = state;
        Set(Red, state == TrafficLight.Stop, RedOn);
        Set(Amber, state == TrafficLight.Wait, AmberOn);
        Set(Green, state == TrafficLight.Go, GreenOn);
    }

    private static void Set(ShapeRenderer? lamp, bool on, Color lit)
    {
        if (lamp != null)
        {
            lamp.Color = on ? lit : LampOff;
            lamp.Unlit = on;
        }
    }
}
