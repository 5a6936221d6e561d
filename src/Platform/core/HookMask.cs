using System.Collections.Concurrent;
using System.Reflection;

namespace Duskport.Platform.Core;

/// <summary>Which lifecycle hooks a behaviour type overrides; found once per type.</summary>
[Flags]
public enum HookMask
{
    None = 0,
    Start = 1 << 0,
    Update = 1 << 1,
    FixedUpdate = 1 << 2,
    LateUpdate = 1 << 3,
    TriggerEnter = 1 << 4,
    TriggerExit = 1 << 5,
    CollisionEnter = 1 << 6,
    ParticleHit = 1 << 7,
    ApplicationPause = 1 << 8,
}

/// <summary>Caches the hook mask of each behaviour type: the one compiled with its assembly, else found by reflection.</summary>
internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    private static readonly (string Name, HookMask Mask)[] Hooks =
    [
        ("OnStart", HookMask.Start),
        ("OnUpdate", HookMask.Update),
        ("OnFixedUpdate", HookMask.FixedUpdate),
        ("OnLateUpdate", HookMask.LateUpdate),
        ("OnTriggerEnter", HookMask.TriggerEnter),
        ("OnTriggerExit", HookMask.TriggerExit),
        ("OnCollisionEnter", HookMask.CollisionEnter),
        ("OnParticleHit", HookMask.ParticleHit),
        ("OnApplicationPause", HookMask.ApplicationPause),
    ];

    public static HookMask For(Type type)
        => CompiledCopiers.TryGet(type, out CompiledCopiers.Entry entry) ? entry.Hooks : Cache.GetOrAdd(type, Find);

    /// <summary>The hooks a type overrides, found by reflection (what the build's compiled masks must agree with).</summary>
    internal static HookMask Find(Type type)
    {
        HookMask mask = HookMask.None;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (MethodInfo m in type.GetMethods(flags))
        {
            if (!m.IsVirtual || m.DeclaringType == typeof(Behaviour) || m.GetBaseDefinition().DeclaringType != typeof(Behaviour))
            {
                continue;
            }

            for (int i = 0; i < Hooks.Length; i++)
            {
                if (m.Name == Hooks[i].Name)
                {
                    mask |= Hooks[i].Mask;
                }
            }
        }

        return mask;
    }
}
