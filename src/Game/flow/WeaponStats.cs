using Duskport.Platform.Audio;
using Duskport.Platform.Core;

namespace Duskport.Game.Flow;

/// <summary>How a weapon of the character's weapon list fires: its shot sound and its rates.</summary>
public sealed class WeaponStats : Component
{
    public int weaponPrice;
    public AudioClip? bulletSFX;
    public float fireRate;
    public float soundRate;
}
