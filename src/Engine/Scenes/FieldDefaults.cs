/*
 * Fills the null scene fields of a component in place, choosing the empty value by each field's
 * declared type.
 */
using ChainDerby.Engine.Core;

namespace ChainDerby.Engine.Scenes;

/// <summary>Strings a file leaves out are "", lists and arrays are empty: behaviours never meet null there.</summary>
internal static class FieldDefaults
{
    public static void Apply(Component component)
    {
        foreach (var field in SceneField.For(component.GetType()))
        {
            // A value already there stays, so a second call changes nothing.
            if (field.GetValue(component) is not null)
            {
                continue;
            }
            var type = field.Type;
            if (type == typeof(string))
            {
                field.SetValue(component, "");
            }
            else if (type.IsArray)
            {
                field.SetValue(component, Array.CreateInstance(type.GetElementType()!, 0));
            }
            else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                // Only List itself matches here; a null field of another kind, such as a material,
                // stays null.
                field.SetValue(component, Activator.CreateInstance(type));
            }
        }
    }
}
