namespace MatchStack.Engine.Objects;

/// <summary>
/// Recording a copy taken while another build made its tree (a board's card). Between its own build and its
/// creation calls the outer builder changed it (placed, sized, tinted it, added a marker); that builder runs again
/// for every later board, so none of it belongs to what the copy is restored to. What the creation calls did does,
/// as they never run again.
/// </summary>
internal sealed partial class PooledCopy
{
    /// <summary>What a tree's objects and components looked like at one moment.</summary>
    internal sealed class Snapshot
    {
        private Snapshot(ObjectState[] objects, ComponentState[] components)
        {
            Objects = objects;
            Components = components;
        }

        public ObjectState[] Objects { get; }

        public ComponentState[] Components { get; }

        /// <summary>Takes the tree below the root as it is now.</summary>
        public static Snapshot Of(GameObject root)
        {
            var objects = new List<ObjectState>();
            var components = new List<ComponentState>();
            Record(root.Transform, -1, objects, components, default);
            return new Snapshot(objects.ToArray(), components.ToArray());
        }

        public int IndexOf(GameObject go)
        {
            for (var i = 0; i < Objects.Length; i++)
            {
                if (ReferenceEquals(Objects[i].Object, go))
                {
                    return i;
                }
            }

            return -1;
        }

        public int IndexOf(Component c)
        {
            for (var i = 0; i < Components.Length; i++)
            {
                if (ReferenceEquals(Components[i].Component, c))
                {
                    return i;
                }
            }

            return -1;
        }
    }

    /// <summary>
    /// Where a recorded value comes from. Without snapshots, from now. Otherwise a part the copy was built with
    /// keeps its built value unless the creation calls changed it; a part the outer builder added is left out (it
    /// is stripped when the copy goes back, as anything a caller adds); a part the creation calls added is taken as
    /// it is now.
    /// </summary>
    private readonly record struct Sources(Snapshot? AsBuilt, Snapshot? BeforeCreation)
    {
        public bool Keep(ref ObjectState now)
        {
            if (AsBuilt is null || BeforeCreation is null)
            {
                return true;
            }

            var built = AsBuilt.IndexOf(now.Object);
            var before = BeforeCreation.IndexOf(now.Object);
            if (built < 0 || before < 0)
            {
                return KeptAsItIs(built, before);
            }

            ref readonly var a = ref AsBuilt.Objects[built];
            ref readonly var b = ref BeforeCreation.Objects[before];
            now.Name = Pick(a.Name, b.Name, now.Name);
            now.ActiveSelf = Pick(a.ActiveSelf, b.ActiveSelf, now.ActiveSelf);
            now.LocalPosition = Pick(a.LocalPosition, b.LocalPosition, now.LocalPosition);
            now.LocalRotation = Pick(a.LocalRotation, b.LocalRotation, now.LocalRotation);
            now.LocalScale = Pick(a.LocalScale, b.LocalScale, now.LocalScale);
            now.AnchorMin = Pick(a.AnchorMin, b.AnchorMin, now.AnchorMin);
            now.AnchorMax = Pick(a.AnchorMax, b.AnchorMax, now.AnchorMax);
            now.Pivot = Pick(a.Pivot, b.Pivot, now.Pivot);
            now.SizeDelta = Pick(a.SizeDelta, b.SizeDelta, now.SizeDelta);
            now.Anchored = Pick(a.Anchored, b.Anchored, now.Anchored);
            return true;
        }

        public bool Keep(ref ComponentState now)
        {
            if (AsBuilt is null || BeforeCreation is null)
            {
                return true;
            }

            var built = AsBuilt.IndexOf(now.Component);
            var before = BeforeCreation.IndexOf(now.Component);
            if (built < 0 || before < 0)
            {
                return KeptAsItIs(built, before);
            }

            ref readonly var a = ref AsBuilt.Components[built];
            ref readonly var b = ref BeforeCreation.Components[before];
            now.Enabled = Pick(a.Enabled, b.Enabled, now.Enabled);
            now.Color = Pick(a.Color, b.Color, now.Color);
            now.Alpha = Pick(a.Alpha, b.Alpha, now.Alpha);
            now.BlocksRaycasts = Pick(a.BlocksRaycasts, b.BlocksRaycasts, now.BlocksRaycasts);
            return true;
        }

        // A part missing from a snapshot: one the outer builder added (not built, there before the creation calls)
        // goes; any other, such as one the creation calls added, is taken as it is now.
        private static bool KeptAsItIs(int built, int before) => built >= 0 || before < 0;

        // The built value, unless the creation calls moved it on from where the outer builder left it.
        private static T Pick<T>(T built, T before, T now) => EqualityComparer<T>.Default.Equals(before, now) ? built : now;
    }
}
