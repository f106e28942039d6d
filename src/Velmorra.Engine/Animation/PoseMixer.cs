/*
 * Blends weighted clip samples into scene objects. Bind comes first and turns each track of a clip
 * into an index into one shared binding list. Add takes that same index array, evaluates the
 * tracks at a clip time and sums the values in the bindings without changing the scene. Apply then
 * writes the sums and empties the touched list for the next round. An index array has meaning only
 * for the mixer that made it.
 */
using System.Numerics;
using Velmorra.Engine.Scenes;

namespace Velmorra.Engine.Animation;

/// <summary>
/// Binds clip tracks to the objects and components below a root, gathers the weighted samples
/// of every playing clip for one frame, and writes the blend. Each (path, property) pair is one
/// binding, so two clips animating the same value blend instead of fighting.
/// </summary>
internal sealed class PoseMixer
{
    private readonly GameObject _root;
    private readonly string _owner;
    /// <summary>
    /// Only appended to, so indexes handed out by Bind stay valid as more clips are bound.
    /// </summary>
    private readonly List<PoseBinding> _bindings = new();
    /// <summary>
    /// Also keeps -1 for a target that could not be resolved, so later clips with the same pair
    /// skip the lookup.
    /// </summary>
    private readonly Dictionary<(string Path, AnimatedProperty Property), int> _index = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    /// <summary>
    /// Indexes of the bindings sampled since the last Apply, in order of first sample; only the
    /// first _touchedCount entries count.
    /// </summary>
    private int[] _touched = new int[8];
    private int _touchedCount;

    public PoseMixer(GameObject root, string owner)
    {
        _root = root;
        _owner = owner;
    }

    /// <summary>For each track of the clip, its binding index, or -1 when its target is missing (reported once).</summary>
    public int[] Bind(AnimationClip clip)
    {
        var map = new int[clip.Tracks.Count];
        for (var i = 0; i < map.Length; i++)
        {
            var track = clip.Tracks[i];
            var key = (track.Path, track.Property);
            if (!_index.TryGetValue(key, out var index))
            {
                index = Resolve(clip, track);
                _index[key] = index;
            }

            map[i] = index;
        }

        return map;
    }

    /// <summary>
    /// Finds the target and, for a property that lives on a component, the component too, so Write
    /// needs no lookups. Returns the new binding's index, or -1.
    /// </summary>
    private int Resolve(AnimationClip clip, ClipTrack track)
    {
        var target = track.Path.Length == 0 ? _root.Transform : _root.Transform.Find(track.Path);
        if (target == null)
        {
            Report($"{_owner}: clip '{clip.Name}' animates '{track.Path}', which is not a child of '{_root.Name}'.");
            return -1;
        }

        var binding = new PoseBinding(target, track.Property);
        var go = target.GameObject;
        // Each component case stores the lookup result in the binding and tests it in the same
        // expression. Transform properties and Active need no component and fall through to true.
        var ok = track.Property switch
        {
            AnimatedProperty.Color or AnimatedProperty.Alpha => (binding.Color = go.GetComponent<IColorTarget>()) != null,
            AnimatedProperty.Opacity => (binding.Opacity = go.GetComponent<IOpacityTarget>()) != null,
            AnimatedProperty.LightIntensity => (binding.Light = go.GetComponent<ILightIntensityTarget>()) != null,
            _ => true,
        };
        if (!ok)
        {
            Report($"{_owner}: clip '{clip.Name}' animates {track.Property} of '{go.Name}', which has no component for it.");
            return -1;
        }

        // Appended only after the checks, so a listed binding has the component its property needs
        // and Write can use it without a null test.
        _bindings.Add(binding);
        return _bindings.Count - 1;
    }

    private void Report(string message)
    {
        if (_reported.Add(message))
        {
            _root.Host.Log.Error(message);
        }
    }

    /// <summary>Adds the clip's values at a clip time with a weight (bindings from <see cref="Bind"/>).</summary>
    public void Add(AnimationClip clip, int[] bindings, float clipTime, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        var tracks = clip.Tracks;
        for (var i = 0; i < bindings.Length; i++)
        {
            var index = bindings[i];
            if (index < 0)
            {
                continue;
            }

            var b = _bindings[index];
            // The first sample since the last Apply clears the old sums and lists the index once.
            // Without the flag, a second clip would reset the first clip's share.
            if (!b.Touched)
            {
                b.Touched = true;
                b.Reset();
                if (_touchedCount == _touched.Length)
                {
                    Array.Resize(ref _touched, _touched.Length * 2);
                }

                _touched[_touchedCount++] = index;
            }

            b.Accumulate(tracks[i].Evaluate(clipTime), weight);
        }
    }

    /// <summary>Writes every binding that received samples since the last apply.</summary>
    public void Apply()
    {
        for (var i = 0; i < _touchedCount; i++)
        {
            var b = _bindings[_touched[i]];
            b.Touched = false;
            b.Write();
        }

        _touchedCount = 0;
    }

    private sealed class PoseBinding
    {
        private Vector4 _sum;
        private Quaternion _rotation;
        private float _weight;
        private float _bestWeight;
        private Vector4 _bestValue;

        public PoseBinding(Transform transform, AnimatedProperty property)
        {
            Transform = transform;
            Property = property;
        }

        public Transform Transform { get; }

        public AnimatedProperty Property { get; }

        public IColorTarget? Color { get; set; }

        public IOpacityTarget? Opacity { get; set; }

        public ILightIntensityTarget? Light { get; set; }

        public bool Touched { get; set; }

        public void Reset()
        {
            _sum = Vector4.Zero;
            _rotation = default;
            _weight = 0f;
            // Lower than any weight Add lets through, so the first sample replaces _bestValue,
            // which therefore needs no reset of its own.
            _bestWeight = -1f;
        }

        public void Accumulate(Vector4 value, float weight)
        {
            _weight += weight;
            // Strictly greater, so on equal weights the sample added first stays.
            if (weight > _bestWeight)
            {
                _bestWeight = weight;
                _bestValue = value;
            }

            if (Property == AnimatedProperty.LocalEulerAngles)
            {
                var q = Scenes.Rotation.Euler(value.X, value.Y, value.Z);
                // q and -q are the same rotation, but summed with opposite signs they would cancel
                // out, so q is flipped to the side of the sum. On the first sample the sum is all
                // zeros, the dot product is 0 and nothing is flipped.
                if (Quaternion.Dot(_rotation, q) < 0f)
                {
                    q = Quaternion.Negate(q);
                }

                _rotation += q * weight;
            }
            else
            {
                _sum += value * weight;
            }
        }

        public void Write()
        {
            if (_weight <= 0f)
            {
                return;
            }

            // A total weight under 1 (a clip fading in from nothing) blends with what is there now.
            var full = _weight >= 0.999f;
            switch (Property)
            {
                case AnimatedProperty.LocalPosition:
                    SetIfChanged(Transform.LocalPosition, Mix(new Vector4(Transform.LocalPosition, 0f)).AsVector3(), static (t, v) => t.LocalPosition = v);
                    break;
                case AnimatedProperty.LocalScale:
                    SetIfChanged(Transform.LocalScale, Mix(new Vector4(Transform.LocalScale, 0f)).AsVector3(), static (t, v) => t.LocalScale = v);
                    break;
                case AnimatedProperty.LocalEulerAngles:
                {
                    var q = Quaternion.Normalize(_rotation);
                    if (!full)
                    {
                        // The total weight is the step from the current rotation: 0.25 goes a
                        // quarter of the way.
                        q = Quaternion.Slerp(Transform.LocalRotation, q, _weight);
                    }

                    if (!NearlyEqual(Transform.LocalRotation, q))
                    {
                        Transform.LocalRotation = q;
                    }

                    break;
                }

                case AnimatedProperty.Color:
                {
                    var c = Color!.Color;
                    var v = Mix(new Vector4(c.R, c.G, c.B, c.A));
                    Color.Color = new Content.Color(v.X, v.Y, v.Z, v.W);
                    break;
                }

                case AnimatedProperty.Alpha:
                {
                    var c = Color!.Color;
                    // Reads the colour at write time and replaces only A, so red, green and blue
                    // written just before by a Color binding survive.
                    Color.Color = c with { A = Mix(new Vector4(c.A, 0f, 0f, 0f)).X };
                    break;
                }

                case AnimatedProperty.Opacity:
                    Opacity!.Opacity = Mix(new Vector4(Opacity.Opacity, 0f, 0f, 0f)).X;
                    break;
                case AnimatedProperty.LightIntensity:
                    Light!.Intensity = Mix(new Vector4(Light.Intensity, 0f, 0f, 0f)).X;
                    break;
                case AnimatedProperty.Active:
                    // On and off cannot be averaged, so the heaviest sample decides alone, even at
                    // a low total weight: 1 at weight 0.3 beats 0 at 0.2.
                    var active = _bestValue.X >= 0.5f;
                    if (Transform.GameObject.ActiveSelf != active)
                    {
                        Transform.GameObject.SetActive(active);
                    }

                    break;
            }
        }

        /// <summary>
        /// From 0.999 up the sum is divided by the weight: 2 and 4, each at weight 1, give 6 / 2 =
        /// 3. Below that the current value fills the rest: 10 at weight 0.6 over a current 5 gives
        /// 6 + 5 * 0.4 = 8.
        /// </summary>
        private Vector4 Mix(Vector4 current) => _weight >= 0.999f ? _sum / _weight : _sum + (current * (1f - _weight));

        private void SetIfChanged(Vector3 now, Vector3 value, Action<Transform, Vector3> set)
        {
            // Unchanged poses leave the transform's version alone, so renderers can skip it.
            if (now != value)
            {
                set(Transform, value);
            }
        }

        /// <summary>
        /// The absolute value makes q and -q count as equal, since they are the same rotation.
        /// </summary>
        private static bool NearlyEqual(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999999f;
    }
}
