/*
 * Lets a tree be built without entering a scene or waking. While a scope from BeginDetachedBuild
 * is open, OnObjectCreated only lists new objects in the innermost created list, if there is one.
 * After it closes, AttachBuiltTree gives the root a parent or a scene, places it and wakes it.
 * Depth and lists are per thread, so a scope must be closed on the thread that opened it.
 */
using System.Numerics;
using MatchStack.Engine.Objects;

namespace MatchStack.Engine.Hosting;

/// <summary>Building templates detached from every scene, then attaching the finished tree.</summary>
public sealed partial class EngineRuntime
{
    internal static IDisposable BeginDetachedBuild(List<GameObject>? created = null)
    {
        _detachedBuildDepth++;
        if (created is not null)
        {
            CreatedDuringBuild.Push(created);
        }

        return new BuildScope(created is not null);
    }

    /// <summary>
    /// A field initializer would run for one thread only, so the property below makes the stack on
    /// each thread's first use.
    /// </summary>
    [ThreadStatic]
    private static Stack<List<GameObject>>? _createdDuringBuild;

    private static Stack<List<GameObject>> CreatedDuringBuild => _createdDuringBuild ??= new();

    internal void OnObjectCreated(GameObject go)
    {
        if (IsBuildingDetached)
        {
            if (CreatedDuringBuild.Count > 0)
            {
                CreatedDuringBuild.Peek().Add(go);
            }

            return;
        }

        go.Scene = ActiveScene;
        ActiveScene.AddRoot(go);
    }

    internal void AttachBuiltTree(GameObject root, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (IsBuildingDetached)
        {
            // A template used inside another build: it simply becomes part of that build.
            if (parent is not null)
            {
                root.Transform.SetParent(parent, false);
            }
            else if (CreatedDuringBuild.Count > 0)
            {
                // The enclosing build's owner finds the root in this list, as LoadSceneNow does
                // when it gathers parentless objects.
                CreatedDuringBuild.Peek().Add(root);
            }

            ApplyPlacement(root, position, rotation);
            return;
        }

        if (parent is not null)
        {
            root.Transform.SetParent(parent, false);
        }
        else
        {
            root.Transform.SetSceneRecursive(ActiveScene);
            ActiveScene.AddRoot(root);
        }

        // Placed after parenting, since Position is in world space, and before waking, so wake
        // calls see the final place.
        ApplyPlacement(root, position, rotation);
        if (root.IsLive)
        {
            AwakenTree(root);
        }
    }

    private static void ApplyPlacement(GameObject root, Vector3? position, Quaternion? rotation)
    {
        if (position is { } p)
        {
            root.Transform.Position = p;
        }

        if (rotation is { } r)
        {
            root.Transform.Rotation = r;
        }
    }

    private sealed class BuildScope(bool popCreated) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
            {
                return;
            }

            // A second Dispose would lower the depth again and could pop an outer build's list.
            _done = true;
            _detachedBuildDepth--;
            if (popCreated)
            {
                CreatedDuringBuild.Pop();
            }
        }
    }
}
