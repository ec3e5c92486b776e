using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the figure below this object: each frame (before other
/// components' frame updates) it moves every layer's state time on, takes the transitions whose
/// conditions hold, and writes the blended pose into the parts' local transforms and animated fields.
/// During a cross-fade the outgoing and incoming states are weighted linearly over the fade. Parts are
/// bound by path once; playing allocates nothing. Unknown state or parameter names are logged once each.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class Animator : Component, IRecyclable
{
    public AnimatorController? controller;

    /// <summary>Multiplies every state's speed (1 = authored speed; 0 freezes the pose in time).</summary>
    public float speed = 1f;

    /// <summary>Evaluate every this many frames (time still adds up exactly); 1 = every frame.</summary>
    public int updateInterval = 1;

    /// <summary>Beyond this distance from the main camera, evaluate only every <see cref="farUpdateInterval"/> frames (0 = off).</summary>
    public float farDistance;

    public int farUpdateInterval = 6;

    /// <summary>Beyond this distance from the main camera the pose is not written at all, though states go on (0 = off).</summary>
    public float cullDistance;

    // a pooled figure keeps its binding (its parts are the same in every life) and starts it afresh
    [KeepOnRecycle] private Bound? _bound;
    private float _pendingDt;
    [KeepOnRecycle] private HashSet<string>? _warned;

    void IRecyclable.OnTakenFromPool()
    {
        if (_bound is not null) _bound.Stale = true;
    }

    // ---- playing ----

    /// <summary>
    /// Switches the layer to the state at once. With a start time (normalised) the state starts there,
    /// also when it already plays (a restart); without one, a state already playing goes on and another
    /// starts at 0.
    /// </summary>
    public void Play(string state, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        var b = Bind();
        if (b is null || !TryState(b, state, layer, out int index)) return;
        ref var run = ref b.Layers[layer];
        if (index == run.Current && float.IsNegativeInfinity(normalizedTime) && run.Previous < 0) return;
        run.Current = index;
        run.Time = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime;
        run.Previous = -1;
        run.Fade = run.FadeLength = 0f;
    }

    /// <summary>
    /// Cross-fades the layer into the state over a fraction of that state's length, starting it at the
    /// normalised time (without one, a state already playing or fading in goes on, another starts at 0).
    /// Fading into the state that plays, with a start time, blends it from its present time to the new one.
    /// </summary>
    public void CrossFade(string state, float normalizedTransitionDuration, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        var b = Bind();
        if (b is null || !TryState(b, state, layer, out int index)) return;
        ref var run = ref b.Layers[layer];
        if (index == run.Current && float.IsNegativeInfinity(normalizedTime)) return;
        float seconds = MathF.Max(0f, normalizedTransitionDuration) * MotionLength(b, layer, index);
        StartFade(b, layer, index, seconds, float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime);
    }

    public bool HasState(string state, int layer = -1)
    {
        if (controller is null) return false;
        if (layer >= 0) return controller.FindState(state, layer) is not null;
        for (int l = 0; l < controller.Layers.Count; l++)
            if (controller.Layers[l].Find(state) is not null) return true;
        return false;
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        var b = Bind();
        if (b is null || (uint)layer >= (uint)b.Layers.Length || b.Tables.States[layer].Length == 0) return default;
        ref var run = ref b.Layers[layer];
        var s = b.Tables.States[layer][run.Current];
        float length = MotionLength(b, layer, run.Current);
        bool loop = s.Clips.Length > 0 && s.Clips[0].Loop;
        return new AnimatorStateInfo(s.State.Name, run.Time, length, s.State.Speed, loop);
    }

    /// <summary>The state the layer plays (the one fading in during a cross-fade); null without a controller.</summary>
    public string? GetCurrentStateName(int layer = 0) => GetCurrentStateInfo(layer).Name;

    public bool IsInTransition(int layer = 0)
    {
        var b = Bind();
        return b is not null && (uint)layer < (uint)b.Layers.Length && b.Layers[layer].Previous >= 0;
    }

    /// <summary>The incoming state's share of the layer's pose: 1 outside a cross-fade.</summary>
    public float GetTransitionWeight(int layer = 0)
    {
        var b = Bind();
        if (b is null || (uint)layer >= (uint)b.Layers.Length) return 1f;
        ref var run = ref b.Layers[layer];
        return run.Previous < 0 ? 1f : FadeWeight(run);
    }

    public float GetLayerWeight(int layer)
    {
        var b = Bind();
        return b is not null && (uint)layer < (uint)b.LayerWeights.Length ? b.LayerWeights[layer] : 0f;
    }

    public void SetLayerWeight(int layer, float weight)
    {
        var b = Bind();
        if (b is not null && (uint)layer < (uint)b.LayerWeights.Length) b.LayerWeights[layer] = Math.Clamp(weight, 0f, 1f);
    }

    // ---- parameters ----

    public void SetFloat(string name, float value)
    {
        var b = Bind();
        if (b is not null && TryParameter(b, name, AnimatorParameterType.Float, out int i)) b.Values[i] = value;
    }

    public float GetFloat(string name)
    {
        var b = Bind();
        return b is not null && TryParameter(b, name, AnimatorParameterType.Float, out int i) ? b.Values[i] : 0f;
    }

    public void SetBool(string name, bool value)
    {
        var b = Bind();
        if (b is not null && TryParameter(b, name, AnimatorParameterType.Bool, out int i)) b.Values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        var b = Bind();
        return b is not null && TryParameter(b, name, AnimatorParameterType.Bool, out int i) && b.Values[i] != 0f;
    }

    // ---- evaluation ----

    protected override void OnFrame()
    {
        if (controller is null) return;
        _pendingDt += Time.DeltaTime;
        int interval = Math.Max(1, updateInterval);
        bool writePose = true;
        if (farDistance > 0f || cullDistance > 0f)
        {
            var cam = Camera.main;
            if (cam is not null)
            {
                float d2 = Vector3.DistanceSquared(cam.Transform.Position, Transform.Position);
                if (cullDistance > 0f && d2 > cullDistance * cullDistance) writePose = false;
                else if (farDistance > 0f && d2 > farDistance * farDistance) interval = Math.Max(interval, farUpdateInterval);
            }
        }
        var b = Bind();
        if (b is null) return;
        if (interval > 1 && (Time.FrameCount + b.Phase) % interval != 0) return;
        float dt = _pendingDt;
        _pendingDt = 0f;
        Advance(dt, writePose);
    }

    /// <summary>Moves the states on by dt seconds of game time, takes due transitions, and (unless told not to) writes the pose.</summary>
    public void Advance(float dt, bool writePose = true)
    {
        var b = Bind();
        if (b is null) return;
        var tables = b.Tables;
        for (int l = 0; l < b.Layers.Length; l++)
        {
            if (tables.States[l].Length == 0) continue;
            ref var run = ref b.Layers[l];
            run.Time += dt * speed * StateRate(b, l, run.Current);
            if (run.Previous >= 0)
            {
                run.PreviousTime += dt * speed * StateRate(b, l, run.Previous);
                run.Fade += dt;
                if (run.Fade >= run.FadeLength) { run.Previous = -1; run.Fade = run.FadeLength = 0f; }
            }
            if (run.Previous < 0) TakeTransition(b, l, tables);
        }
        if (writePose) WritePose(b);
    }

    /// <summary>Binds the parts afresh (after the figure's hierarchy or the controller changed); parameters return to their defaults.</summary>
    public void Rebind()
    {
        if (controller is null) { _bound = null; return; }
        _bound = Bound.Create(this, controller, _bound);
    }

    private void TakeTransition(Bound b, int layer, ControllerTables tables)
    {
        ref var run = ref b.Layers[layer];
        foreach (var t in tables.AnyState[layer])
        {
            if (t.Destination == run.Current && !t.Transition.CanTransitionToSelf) continue;
            if (!Holds(b, t, run.Time)) continue;
            StartFade(b, layer, t.Destination, t.Transition.Duration, t.Transition.Offset);
            return;
        }
        foreach (var t in tables.States[layer][run.Current].Transitions)
        {
            if (!Holds(b, t, run.Time)) continue;
            StartFade(b, layer, t.Destination, t.Transition.Duration, t.Transition.Offset);
            return;
        }
    }

    private static bool Holds(Bound b, ControllerTables.TransitionTable t, float stateTime)
    {
        if (t.Transition.HasExitTime && stateTime < t.Transition.ExitTime) return false;
        foreach (var c in t.Conditions)
        {
            if (c.Parameter < 0) return false;
            float v = b.Values[c.Parameter];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.Equals => (v != 0f) == c.Value,
                AnimatorConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private static void StartFade(Bound b, int layer, int destination, float seconds, float startTime)
    {
        ref var run = ref b.Layers[layer];
        if (seconds <= 0f)
        {
            run.Current = destination;
            run.Time = startTime;
            run.Previous = -1;
            run.Fade = run.FadeLength = 0f;
            return;
        }
        // the state fading in becomes the one fading out; an older outgoing state is dropped
        run.Previous = run.Current;
        run.PreviousTime = run.Time;
        run.Current = destination;
        run.Time = startTime;
        run.Fade = 0f;
        run.FadeLength = seconds;
    }

    private static float FadeWeight(in LayerRun run) => run.FadeLength <= 0f ? 1f : Math.Clamp(run.Fade / run.FadeLength, 0f, 1f);

    /// <summary>Normalised time per second at speed 1.</summary>
    private static float StateRate(Bound b, int layer, int state)
    {
        float length = MotionLength(b, layer, state);
        return length > 0f ? b.Tables.States[layer][state].State.Speed / length : 0f;
    }

    private static float MotionLength(Bound b, int layer, int state)
    {
        var s = b.Tables.States[layer][state];
        if (s.Tree is not null) return s.Tree.Length(s.TreeParameter >= 0 ? b.Values[s.TreeParameter] : 0f);
        return s.Clips.Length > 0 ? s.Clips[0].Length : 0f;
    }

    private void WritePose(Bound b)
    {
        var tables = b.Tables;
        var channels = tables.Channels;
        var result = b.Result;
        for (int l = 0; l < b.Layers.Length; l++)
        {
            if (tables.States[l].Length == 0) continue;
            Array.Clear(b.Weight);
            ref var run = ref b.Layers[l];
            float w = run.Previous >= 0 ? FadeWeight(run) : 1f;
            if (run.Previous >= 0 && w < 1f) Accumulate(b, l, run.Previous, run.PreviousTime, 1f - w);
            Accumulate(b, l, run.Current, run.Time, w);
            var acc = b.Acc;
            var weight = b.Weight;
            if (l == 0)
            {
                for (int c = 0; c < channels.Count; c++)
                {
                    float total = weight[c];
                    result[c] = total >= 0.9999f ? acc[c] : Mix(channels[c].Kind, b.Rest[c], acc[c], total);
                }
            }
            else
            {
                float layerWeight = b.LayerWeights[l];
                if (layerWeight <= 0f) continue;
                var touched = tables.LayerChannels[l];
                for (int c = 0; c < channels.Count; c++)
                {
                    if (!touched[c] || weight[c] <= 0f) continue;
                    result[c] = Mix(channels[c].Kind, result[c], acc[c], layerWeight * MathF.Min(weight[c], 1f));
                }
            }
        }
        foreach (ref readonly var part in b.Parts.AsSpan())
        {
            var t = part.Transform;
            if (t.SceneObject.IsDestroyed) continue;
            if (part.Position >= 0 && part.Rotation >= 0)
            {
                var p = result[part.Position];
                var q = result[part.Rotation];
                t.SetLocalPositionAndRotation(new Vector3(p.X, p.Y, p.Z), new Quaternion(q.X, q.Y, q.Z, q.W));
            }
            else if (part.Position >= 0)
            {
                var p = result[part.Position];
                t.LocalPosition = new Vector3(p.X, p.Y, p.Z);
            }
            else if (part.Rotation >= 0)
            {
                var q = result[part.Rotation];
                t.LocalRotation = new Quaternion(q.X, q.Y, q.Z, q.W);
            }
            if (part.Scale >= 0)
            {
                var s = result[part.Scale];
                t.LocalScale = new Vector3(s.X, s.Y, s.Z);
            }
        }
        foreach (ref readonly var field in b.Fields.AsSpan())
            if (field.Target != null) field.Set(field.Target, result[field.Channel].X);
    }

    private static void Accumulate(Bound b, int layer, int state, float normalizedTime, float weight)
    {
        if (weight <= 0f) return;
        var s = b.Tables.States[layer][state];
        if (s.Tree is null)
        {
            if (s.Clips.Length > 0) AccumulateClip(b, s.Clips[0], s.Maps[0], normalizedTime, weight);
            return;
        }
        s.Tree.Weights(s.TreeParameter >= 0 ? b.Values[s.TreeParameter] : 0f, out int first, out int second, out float w2);
        if (first < 0) return;
        if (first == second || w2 <= 0f) AccumulateClip(b, s.Clips[first], s.Maps[first], normalizedTime, weight);
        else
        {
            AccumulateClip(b, s.Clips[first], s.Maps[first], normalizedTime, weight * (1f - w2));
            AccumulateClip(b, s.Clips[second], s.Maps[second], normalizedTime, weight * w2);
        }
    }

    private static void AccumulateClip(Bound b, AnimationClip clip, int[] map, float normalizedTime, float weight)
    {
        if (weight <= 0f) return;
        float t = clip.ClipTime(normalizedTime);
        var curves = clip.Curves;
        var acc = b.Acc;
        var total = b.Weight;
        for (int i = 0; i < map.Length; i++)
        {
            int c = map[i];
            var curve = curves[i];
            var v = curve.Sample(t, b.Rest[c]);
            float before = total[c];
            acc[c] = before <= 0f ? v : Mix(curve.Kind, acc[c], v, weight / (before + weight));
            total[c] = before + weight;
        }
    }

    /// <summary>a towards b by t: linear for values, shortest-arc slerp for rotations.</summary>
    private static Vector4 Mix(ChannelKind kind, in Vector4 a, in Vector4 b, float t)
    {
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        if (kind != ChannelKind.Rotation) return Vector4.Lerp(a, b, t);
        var q = Quaternion.Slerp(new Quaternion(a.X, a.Y, a.Z, a.W), new Quaternion(b.X, b.Y, b.Z, b.W), t);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    // ---- binding ----

    private Bound? Bind()
    {
        if (controller is null)
        {
            WarnOnce("", $"Animator on '{SceneObject.Name}' has no controller.");
            return null;
        }
        if (_bound is not null && ReferenceEquals(_bound.Controller, controller) && _bound.Version == controller.Version)
        {
            // first use in a new life: as a fresh binding would start (its parts are back at rest)
            if (_bound.Stale) _bound.Restart();
            return _bound;
        }
        var previous = _bound;
        _bound = Bound.Create(this, controller, previous);
        return _bound;
    }

    private bool TryState(Bound b, string state, int layer, out int index)
    {
        index = -1;
        if ((uint)layer >= (uint)b.Layers.Length)
        {
            WarnOnce("layer:" + layer, $"Animator on '{SceneObject.Name}': controller '{controller!.Name}' has no layer {layer}.");
            return false;
        }
        var s = string.IsNullOrEmpty(state) ? null : controller!.Layers[layer].Find(state);
        if (s is null)
        {
            WarnOnce("state:" + layer + ":" + state, $"Animator on '{SceneObject.Name}': controller '{controller!.Name}' has no state '{state}' in layer {layer}.");
            return false;
        }
        index = s.Index;
        return true;
    }

    private bool TryParameter(Bound b, string name, AnimatorParameterType type, out int index)
    {
        index = -1;
        if (string.IsNullOrEmpty(name))
        {
            WarnOnce("param:", $"Animator on '{SceneObject.Name}': a parameter without a name was asked for.");
            return false;
        }
        if (b.Tables.Parameters.TryGetValue(name, out index) && controller!.Parameters[index].Type == type) return true;
        WarnOnce("param:" + name, $"Animator on '{SceneObject.Name}': controller '{controller!.Name}' has no {type.ToString().ToLowerInvariant()} parameter '{name}'.");
        index = -1;
        return false;
    }

    internal void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Log.Warning(message);
    }

    internal struct LayerRun
    {
        public int Current;
        public float Time;
        public int Previous;
        public float PreviousTime;
        public float Fade;
        public float FadeLength;
    }

    internal readonly record struct PartBinding(Transform Transform, int Position, int Rotation, int Scale);

    internal readonly record struct FieldBinding(Component Target, int Channel, Action<Component, float> Set);

    /// <summary>
    /// An animator's bound state: its parts and fields, rest pose, parameter values and layer times. A copy
    /// of the animator (instantiation) binds its own, so this never carries over.
    /// </summary>
    internal sealed class Bound : ICloneRemappable
    {
        public required AnimatorController Controller;
        public required ControllerTables Tables;
        public int Version;
        public int Phase;
        public LayerRun[] Layers = [];
        public float[] LayerWeights = [];
        public float[] Values = [];
        public Vector4[] Rest = [];
        public Vector4[] Acc = [];
        public float[] Weight = [];
        public Vector4[] Result = [];
        public PartBinding[] Parts = [];
        public FieldBinding[] Fields = [];
        public bool Stale;

        // a copy starts unbound (the cloner stores the null) and binds to its own parts
        public object CloneRemapped(Func<object?, object?> remap) => null!;

        public static Bound Create(Animator animator, AnimatorController controller, Bound? previous)
        {
            var tables = controller.Tables;
            var channels = tables.Channels;
            var b = new Bound
            {
                Controller = controller,
                Tables = tables,
                Version = controller.Version,
                Phase = (int)((uint)(Engine.TryCurrent?.Clock.FrameCount ?? 0) % 64u),
                Layers = new LayerRun[controller.Layers.Count],
                LayerWeights = controller.Layers.Select(l => l.Weight).ToArray(),
                Values = new float[controller.Parameters.Count],
                Rest = new Vector4[channels.Count],
                Acc = new Vector4[channels.Count],
                Weight = new float[channels.Count],
                Result = new Vector4[channels.Count],
            };
            foreach (var p in controller.Parameters)
                b.Values[p.Index] = p.Type == AnimatorParameterType.Bool ? (p.DefaultBool ? 1f : 0f) : p.DefaultFloat;
            for (int l = 0; l < b.Layers.Length; l++)
            {
                var layer = controller.Layers[l];
                int start = layer.DefaultState?.Index ?? 0;
                b.Layers[l] = new LayerRun { Current = start, Previous = -1 };
                if (layer.States.Count == 0)
                    animator.WarnOnce("empty:" + l, $"Animator on '{animator.SceneObject.Name}': layer '{layer.Name}' of controller '{controller.Name}' has no states.");
            }
            var parts = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
            var partList = new List<PartBinding>();
            var fields = new List<FieldBinding>();
            var root = animator.Transform;
            for (int c = 0; c < channels.Count; c++)
            {
                var ch = channels[c];
                var t = ch.Path.Length == 0 ? root : root.Find(ch.Path);
                if (t is null)
                {
                    animator.WarnOnce("path:" + ch.Path, $"Animator on '{animator.SceneObject.Name}': no part '{ch.Path}' to animate.");
                    continue;
                }
                if (ch.Kind == ChannelKind.Field)
                {
                    var target = t.SceneObject.GetComponent(ch.ComponentType!);
                    var accessor = target is null ? null : FieldTrack.Accessor(ch.ComponentType!, ch.Member!);
                    if (target is null || accessor is null)
                    {
                        animator.WarnOnce("field:" + ch.Path + ":" + ch.Member,
                            $"Animator on '{animator.SceneObject.Name}': no float '{ch.ComponentType!.Name}.{ch.Member}' on '{ch.Path}' to animate.");
                        continue;
                    }
                    b.Rest[c] = new Vector4(accessor.Value.get(target), 0f, 0f, 0f);
                    fields.Add(new FieldBinding(target, c, accessor.Value.set));
                    continue;
                }
                if (!parts.TryGetValue(t, out int pi))
                {
                    pi = partList.Count;
                    parts[t] = pi;
                    partList.Add(new PartBinding(t, -1, -1, -1));
                }
                var part = partList[pi];
                switch (ch.Kind)
                {
                    case ChannelKind.Position:
                        b.Rest[c] = new Vector4(t.LocalPosition, 0f);
                        part = part with { Position = c };
                        break;
                    case ChannelKind.Rotation:
                        var q = t.LocalRotation;
                        b.Rest[c] = new Vector4(q.X, q.Y, q.Z, q.W);
                        part = part with { Rotation = c };
                        break;
                    default:
                        b.Rest[c] = new Vector4(t.LocalScale, 0f);
                        part = part with { Scale = c };
                        break;
                }
                partList[pi] = part;
            }
            b.Parts = partList.ToArray();
            b.Fields = fields.ToArray();
            // parts rebinding after a change start from the pose they had at rest, not the last frame's
            if (previous is not null && ReferenceEquals(previous.Controller, controller)) previous.RestoreInto(b);
            b.Result = (Vector4[])b.Rest.Clone();
            return b;
        }

        /// <summary>Back to the state <see cref="Create"/> gives, in place: default states and parameters, the rest pose.</summary>
        public void Restart()
        {
            Stale = false;
            Phase = (int)((uint)(Engine.TryCurrent?.Clock.FrameCount ?? 0) % 64u);
            var parameters = Controller.Parameters;
            Array.Clear(Values);
            foreach (var p in parameters)
                Values[p.Index] = p.Type == AnimatorParameterType.Bool ? (p.DefaultBool ? 1f : 0f) : p.DefaultFloat;
            for (int l = 0; l < Layers.Length; l++)
            {
                var layer = Controller.Layers[l];
                Layers[l] = new LayerRun { Current = layer.DefaultState?.Index ?? 0, Previous = -1 };
                LayerWeights[l] = layer.Weight;
            }
            Array.Clear(Acc);
            Array.Clear(Weight);
            Array.Copy(Rest, Result, Rest.Length);
        }

        /// <summary>Carries the rest pose of parts both bindings share over to a new binding.</summary>
        private void RestoreInto(Bound next)
        {
            for (int i = 0; i < next.Tables.Channels.Count; i++)
            {
                int old = Tables.Channels.FindIndex(c => c.SameChannel(next.Tables.Channels[i]));
                if (old >= 0) next.Rest[i] = Rest[old];
            }
        }
    }
}
