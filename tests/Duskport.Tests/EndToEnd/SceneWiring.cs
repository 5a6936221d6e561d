/*
 * Looks up each named public instance field by reflection on the component's runtime type, then
 * asserts on its value and, for a collection, on each entry in it. A failure message names the
 * type, the field and the scene object that owns it.
 */
using System.Collections;
using System.Reflection;
using Duskport.Platform.Core;

namespace Duskport.Tests.EndToEnd;

/// <summary>Checks that fields a scene must fill are filled: not null, not destroyed, not an empty array.</summary>
internal static class SceneWiring
{
    public static void AssertSet(object component, params string[] fields)
    {
        Type type = component.GetType();
        string owner = component is Component c ? c.Owner.Name : type.Name;
        foreach (string name in fields)
        {
            // A misspelt or non-public name throws here instead of failing as an unset field.
            FieldInfo field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new InvalidOperationException(type.Name + " has no field " + name);
            object? value = field.GetValue(component);
            Assert.True(IsSet(value), $"{type.Name}.{name} on {owner} is not set");
            // A string is enumerable too, but its characters are not entries to check.
            if (value is IEnumerable items and not string)
            {
                foreach (object? item in items)
                {
                    Assert.True(IsSet(item), $"{type.Name}.{name} on {owner} has an empty entry");
                }
            }
        }
    }

    private static bool IsSet(object? value) => value switch
    {
        null => false,
        EngineObject o => EngineObject.IsAlive(o),
        Array a => a.Length > 0,
        _ => true,
    };
}
