/*
 * Walks an object tree and lists, as readable strings, what was left unfilled or leads nowhere; an
 * empty list means nothing was found. Unset reads component fields by reflection, while
 * BrokenAnimation resolves paths from each animator's own object and compares event names with the
 * methods found at or below it. Both take their objects from Tree, so inactive parts are checked
 * as well.
 */
using System.Collections;
using System.Reflection;
using MatchStack.Engine.Animation;
using MatchStack.Engine.Objects;
using MatchStack.Game;
using MatchStack.Presentation;

namespace MatchStack.Tests.Content;

/// <summary>Finds what an author forgot in an object tree: unset fields, animation paths and events that lead nowhere.</summary>
internal static class AuthoredFields
{
    /// <summary>Every public field of the game's components that is left empty, as "object/Component.field".</summary>
    public static List<string> Unset(GameObject root)
    {
        var missing = new List<string>();
        foreach (var go in Tree(root))
        {
            foreach (var component in go.GetComponents<Component>())
            {
                var type = component.GetType();
                // The engine's namespaces share the "MatchStack." prefix, so the name alone would
                // let its components in; comparing with the assembly that declares Component keeps
                // them out.
                if (type.Namespace is null || !type.Namespace.StartsWith("MatchStack.", StringComparison.Ordinal) || type.Assembly == typeof(Component).Assembly)
                {
                    continue;
                }

                foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    // Value types, nullable ones included, are skipped, and so are strings and
                    // delegates: none of these is reported even when it holds nothing.
                    if (field.FieldType.IsValueType || field.FieldType == typeof(string) || typeof(Delegate).IsAssignableFrom(field.FieldType))
                    {
                        continue;
                    }

                    var value = field.GetValue(component);
                    var where = go.Name + "/" + type.Name + "." + field.Name;
                    // The cases exclude one another, so a field adds at most one entry. Only the
                    // field's own value is looked at: a list with null elements passes, because
                    // its count is not 0.
                    if (value is null)
                    {
                        missing.Add(where);
                    }
                    else if (value is ICollection { Count: 0 })
                    {
                        missing.Add(where + " (empty)");
                    }
                    else if (value is AudioData { audioClip: null })
                    {
                        missing.Add(where + ".audioClip");
                    }
                }
            }
        }

        return missing;
    }

    /// <summary>Animation tracks whose path finds no object and events whose method no component below offers.</summary>
    public static List<string> BrokenAnimation(GameObject root)
    {
        var broken = new List<string>();
        foreach (var animator in Tree(root).SelectMany(g => g.GetComponents<Animator>()))
        {
            // Everything below reads the controller, so an animator without one gets a single
            // entry and is left there.
            if (animator.Controller is not { } controller)
            {
                broken.Add(animator.GameObject.Name + ": animator without a controller");
                continue;
            }

            // Only public instance methods without parameters count, inherited ones included. An
            // event naming a method that takes an argument is therefore reported as missing.
            var methods = Tree(animator.GameObject)
                .SelectMany(g => g.GetComponents<Component>())
                .SelectMany(c => c.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
                .Where(m => m.GetParameters().Length == 0)
                .Select(m => m.Name)
                .ToHashSet(StringComparer.Ordinal);
            // OfType also drops states whose clip is null, so a state without a clip is no error
            // here.
            foreach (var clip in controller.States.Select(s => s.Clip).OfType<AnimationClip>())
            {
                // Paths are relative to the animator, not to the root passed in. An empty path
                // means the animator's own object and is never broken.
                foreach (var track in clip.Tracks.Where(t => Find(animator.Transform, t.Path) is null))
                {
                    broken.Add(controller.Name + "/" + clip.Name + ": no object at '" + track.Path + "'");
                }

                foreach (var e in clip.Events.Where(e => !methods.Contains(e.MethodName)))
                {
                    broken.Add(controller.Name + "/" + clip.Name + ": no method " + e.MethodName);
                }
            }

            foreach (var binding in controller.Bindings.Where(b => Find(animator.Transform, b.Path) is null))
            {
                broken.Add(controller.Name + ": bool '" + binding.Parameter + "' drives nothing at '" + binding.Path + "'");
            }
        }

        return broken;
    }

    /// <summary>Every object at or below the root, inactive ones included, parents first.</summary>
    public static IEnumerable<GameObject> Tree(GameObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
        {
            foreach (var go in Tree(child.GameObject))
            {
                yield return go;
            }
        }
    }

    /// <summary>
    /// Follows the path one direct child per segment, with case-sensitive names: "A/B" is child A,
    /// then A's child B. Among siblings of the same name the first is taken without turning back,
    /// so a B that lies only under a second A gives null.
    /// </summary>
    private static Transform? Find(Transform from, string path)
    {
        if (path.Length == 0)
        {
            return from;
        }

        var t = from;
        foreach (var part in path.Split('/'))
        {
            t = t.Children.FirstOrDefault(c => c.GameObject.Name == part);
            if (t is null)
            {
                return null;
            }
        }

        return t;
    }
}
