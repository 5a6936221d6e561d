using Duskport.Platform.Core;
using Duskport.Platform.Services;
using Duskport.Platform.Vehicles;

namespace Duskport.Game.Actors;

/// <summary>
/// One point of a traffic path: its links to the previous and next node, lane width, direction mode
/// and the traffic state its light sets. Checks its links when created and works out which way the
/// next link points; the traffic package reads it through <see cref="ITrafficNode"/>.
/// </summary>
public sealed class Node : Behaviour, ITrafficNode
{
    public const string NextPoint = "NextPoint";
    public const string PreviousPoint = "PreviousPoint";
    public const string OneWay = "OneWay";
    public const string TwoWay = "TwoWay";

    public Transform? previousNode;
    public Transform? nextNode;
    public float widthDistance = 5f;
    public Color nodeColor = new(0f, 1f, 0f, 1f);
    public TrafficMode trafficMode = TrafficMode.Go;
    public string nodeState = string.Empty;
    public string mode = OneWay;
    public string parentPath = string.Empty;
    public bool firistNode;
    public bool lastNode;
    public bool trafficNode;

    Transform? ITrafficNode.PreviousNode => previousNode;

    Transform? ITrafficNode.NextNode => nextNode;

    float ITrafficNode.WidthDistance => widthDistance;

    string ITrafficNode.NodeState => nodeState;

    string ITrafficNode.Mode => mode;

    int ITrafficNode.TrafficState
    {
        get => (int)trafficMode;
        set
        {
            // Only the three states exist; anything else leaves the node as it is.
            if (value >= (int)TrafficMode.Go && value <= (int)TrafficMode.Stop)
            {
                trafficMode = (TrafficMode)value;
            }
        }
    }

    bool ITrafficNode.IsFirstNode => firistNode;

    bool ITrafficNode.IsLastNode => lastNode;

    bool ITrafficNode.IsTrafficNode => trafficNode;

    protected override void OnCreate()
    {
        if (previousNode == null)
        {
            Log.Error("previousNode is missing on : " + parentPath + " Node " + Name);
        }

        if (nextNode == null)
        {
            Log.Error("NextNode is missing on : " + parentPath + " Node " + Name);
            return;
        }

        nodeState = nextNode.Owner.GetComponent<TrafficPath>() != null ? NextPoint : PreviousPoint;
    }
}
