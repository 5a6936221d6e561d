using System.Numerics;

namespace Duskport.Desktop.Overlay;

/// <summary>
/// Keeps the minimap's picture between refreshes. The map is drawn north up into a square
/// picture wider than the map shows (<see cref="Cover"/> times its range each way), so the picture
/// can be turned with the player and slid under the map as the player walks; it is drawn again a
/// twice a second for the things that move on it, at once when the player has come near its
/// edge, and whenever the map's range, its size on screen or the map itself changes.
/// </summary>
internal sealed class MinimapCache
{
    /// <summary>The picture's half width against the map's range: the √2 a turned square needs, and room to walk.</summary>
    public const float Cover = 1.6f;

    /// <summary>Seconds a picture is shown before it is drawn again.</summary>
    public const float RefreshSeconds = 0.5f;

    // How far the player may walk from the picture's centre before the turned map would reach its edge.
    private const float WalkRoom = Cover - 1.4143f;

    private object? _map;
    private float _age;

    /// <summary>True once a picture has been drawn.</summary>
    public bool Valid { get; private set; }

    /// <summary>Where the picture was drawn from (the player's place then).</summary>
    public Vector3 Centre { get; private set; }

    /// <summary>The map's range when the picture was drawn.</summary>
    public float Range { get; private set; }

    /// <summary>The picture's side in pixels.</summary>
    public int Side { get; private set; }

    /// <summary>The side in pixels of the picture for a map <paramref name="mapWidth"/> pixels wide.</summary>
    public static int SideFor(float mapWidth) => Math.Max(1, (int)MathF.Ceiling(mapWidth * Cover));

    /// <summary>
    /// Counts <paramref name="deltaTime"/> and says whether the picture must be drawn again for
    /// <paramref name="map"/> centred on <paramref name="player"/> with the given range and width on screen.
    /// </summary>
    public bool NeedsRefresh(object map, Vector3 player, float range, float mapWidth, float deltaTime)
    {
        _age += deltaTime;
        if (!Valid || !ReferenceEquals(map, _map) || range != Range || SideFor(mapWidth) != Side || _age >= RefreshSeconds)
        {
            return true;
        }

        float dx = player.X - Centre.X;
        float dz = player.Z - Centre.Z;
        float room = WalkRoom * range;
        return (dx * dx) + (dz * dz) > room * room;
    }

    /// <summary>Notes a picture just drawn from <paramref name="centre"/>.</summary>
    public void Refreshed(object map, Vector3 centre, float range, float mapWidth)
    {
        _map = map;
        Centre = centre;
        Range = range;
        Side = SideFor(mapWidth);
        Valid = true;
        _age = 0f;
    }

    /// <summary>Forgets the picture (its target was lost).</summary>
    public void Invalidate() => Valid = false;

    /// <summary>
    /// Where the picture goes on a map whose centre is at (<paramref name="mapCentreX"/>,
    /// <paramref name="mapCentreY"/>) on screen, with <paramref name="pixelsPerMetre"/>, centred on
    /// <paramref name="player"/> and turned so <paramref name="heading"/> points up: the picture's
    /// centre on screen, its side in pixels and its clockwise turn in radians.
    /// </summary>
    public void Place(Vector3 player, float heading, float mapCentreX, float mapCentreY, float pixelsPerMetre, out float x, out float y, out float side, out float turn)
    {
        // The same turn the markers take: up on the map is the player's heading.
        float cos = MathF.Cos(heading);
        float sin = MathF.Sin(heading);
        float dx = Centre.X - player.X;
        float dz = Centre.Z - player.Z;
        float mx = (dx * cos) - (dz * sin);
        float mz = (dx * sin) + (dz * cos);
        x = mapCentreX + (mx * pixelsPerMetre);
        y = mapCentreY - (mz * pixelsPerMetre);
        side = 2f * Cover * Range * pixelsPerMetre;
        turn = -heading;
    }
}
