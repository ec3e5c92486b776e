/*
 * Turns a controller into arrays indexed by layer and state, so that playing needs slot numbers
 * rather than name lookups. Build first walks the states, where MapOf gives each distinct curve
 * target a slot in Channels and records which slots the layer touches. It then resolves
 * transitions, and last sizes the per-layer channel flags, once the channel count is final. A
 * parameter that can't be resolved is logged and stored as slot -1, and the build goes on.
 */
using Platform.Core;

namespace Platform.Animation;

/// <summary>
/// A controller flattened for playing: every channel any of its clips animates (one slot per transform
/// property or field), each state's clips with the map from their curves to those slots, and the
/// transitions with their parameters resolved to slots. Shared by all animators of the controller.
/// </summary>
internal sealed class ControllerTables
{
    /// <summary>
    /// A slot is an index into this list. The curve held here is the first one met for its channel
    /// and identifies the target; other clips' curves for it share the slot.
    /// </summary>
    public readonly List<ClipCurve> Channels = [];
    public StateTable[][] States = [];
    /// <summary>
    /// Indexed by layer, then channel slot: true where some clip in that layer animates the
    /// channel.
    /// </summary>
    public bool[][] LayerChannels = [];
    public readonly Dictionary<string, int> Parameters = new(StringComparer.Ordinal);
    public TransitionTable[][] AnyState = [];
    public int Version;

    internal sealed class StateTable
    {
        public required AnimatorState State;
        public AnimationClip[] Clips = [];
        /// <summary>
        /// Maps[i][c] is the channel slot of curve c in Clips[i].
        /// </summary>
        public int[][] Maps = [];
        public BlendTree? Tree;
        /// <summary>
        /// Stays -1 without a blend tree, or when the tree's parameter is missing or not a float.
        /// </summary>
        public int TreeParameter = -1;
        public TransitionTable[] Transitions = [];
    }

    internal sealed class TransitionTable
    {
        public required AnimatorStateTransition Transition;
        /// <summary>
        /// Index into the same layer's states, since transitions can't cross layers.
        /// </summary>
        public required int Destination;
        public ConditionTable[] Conditions = [];
    }

    internal readonly record struct ConditionTable(int Parameter, AnimatorConditionMode Mode, float Threshold, bool Value);

    public static ControllerTables Build(AnimatorController controller)
    {
        var t = new ControllerTables { Version = controller.Version };
        foreach (var p in controller.Parameters) t.Parameters[p.Name] = p.Index;
        int layers = controller.Layers.Count;
        t.States = new StateTable[layers][];
        t.AnyState = new TransitionTable[layers][];
        // Keyed by clip object, so a clip used by several states or layers is prepared and mapped
        // once per build.
        var clipMaps = new Dictionary<AnimationClip, int[]>(ReferenceEqualityComparer.Instance);
        var touched = new List<HashSet<int>>();
        for (int l = 0; l < layers; l++)
        {
            var layer = controller.Layers[l];
            var set = new HashSet<int>();
            touched.Add(set);
            t.States[l] = new StateTable[layer.States.Count];
            for (int s = 0; s < layer.States.Count; s++)
            {
                var state = layer.States[s];
                var table = new StateTable { State = state };
                // A state without a motion matches no case and keeps empty clips and maps.
                switch (state.Motion)
                {
                    case AnimationClip clip:
                        table.Clips = [clip];
                        break;
                    case BlendTree tree:
                        table.Tree = tree;
                        table.Clips = new AnimationClip[tree.Count];
                        // Child order is kept, so the indices BlendTree.Weights returns also fit
                        // Clips and Maps.
                        for (int i = 0; i < tree.Count; i++) table.Clips[i] = tree.Clip(i);
                        table.TreeParameter = t.FloatSlot(controller, tree.Parameter, $"blend tree '{tree.Name}'");
                        break;
                }
                table.Maps = new int[table.Clips.Length][];
                for (int i = 0; i < table.Clips.Length; i++)
                {
                    table.Maps[i] = t.MapOf(table.Clips[i], clipMaps);
                    foreach (int ch in table.Maps[i]) set.Add(ch);
                }
                t.States[l][s] = table;
            }
        }
        for (int l = 0; l < layers; l++)
        {
            var layer = controller.Layers[l];
            for (int s = 0; s < layer.States.Count; s++)
                t.States[l][s].Transitions = layer.States[s].Transitions.Select(x => t.Resolve(controller, x)).ToArray();
            t.AnyState[l] = layer.AnyStateTransitions.Select(x => t.Resolve(controller, x)).ToArray();
        }
        // Needs the finished channel list: if layer 0 found 3 channels and layer 1 added 2, both
        // arrays must have 5 entries.
        t.LayerChannels = new bool[layers][];
        for (int l = 0; l < layers; l++)
        {
            t.LayerChannels[l] = new bool[t.Channels.Count];
            foreach (int ch in touched[l]) t.LayerChannels[l][ch] = true;
        }
        return t;
    }

    private int[] MapOf(AnimationClip clip, Dictionary<AnimationClip, int[]> cache)
    {
        if (cache.TryGetValue(clip, out var known)) return known;
        clip.Prepare();
        var map = new int[clip.Curves.Count];
        for (int i = 0; i < map.Length; i++)
        {
            var curve = clip.Curves[i];
            // If one clip moves and rotates a path (slots 0, 1) and the next rotates and scales
            // it, the second map is [1, 2].
            int slot = Channels.FindIndex(c => c.SameChannel(curve));
            if (slot < 0) { slot = Channels.Count; Channels.Add(curve); }
            map[i] = slot;
        }
        cache[clip] = map;
        return map;
    }

    private int FloatSlot(AnimatorController controller, string name, string user)
    {
        var p = controller.FindParameter(name);
        if (p is null || p.Type != AnimatorParameterType.Float)
        {
            Log.Warning($"Animator controller '{controller.Name}': {user} reads '{name}', which is no float parameter.");
            return -1;
        }
        return p.Index;
    }

    private TransitionTable Resolve(AnimatorController controller, AnimatorStateTransition transition)
    {
        var conditions = new ConditionTable[transition.Conditions.Count];
        for (int i = 0; i < conditions.Length; i++)
        {
            var c = transition.Conditions[i];
            var p = controller.FindParameter(c.Parameter);
            var wanted = c.Mode == AnimatorConditionMode.Equals ? AnimatorParameterType.Bool : AnimatorParameterType.Float;
            int slot = p is not null && p.Type == wanted ? p.Index : -1;
            // The failed condition is kept with slot -1, because dropping it would leave the
            // transition with fewer tests to pass.
            if (slot < 0)
                Log.Warning($"Animator controller '{controller.Name}': a transition to '{transition.Destination.Name}' tests '{c.Parameter}', which is no {wanted.ToString().ToLowerInvariant()} parameter; it never fires.");
            conditions[i] = new ConditionTable(slot, c.Mode, c.Threshold, c.Value);
        }
        return new TransitionTable { Transition = transition, Destination = transition.Destination.Index, Conditions = conditions };
    }
}
