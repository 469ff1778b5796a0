using System.Numerics;

namespace Mirelorn.Platform;

/// <summary>
/// A short procedural animation: keyframes on the object's local position (an offset from where it
/// stands), scale (a multiplier), rotation (degrees added), alpha (a multiplier) and tint (a colour the
/// pictures and labels are multiplied with). Between two keys the value follows the later key's curve.
/// Tracks without keys leave that property alone. Built once, shared by every object that plays it.
/// </summary>
public sealed class AnimationClip
{
    internal readonly Track Offset = new(Vector4.Zero), ScaleTrack = new(Vector4.One), Rotation = new(Vector4.Zero),
        Alpha = new(Vector4.One), TintTrack = new(Vector4.One);

    /// <summary>Starts over at its end instead of finishing.</summary>
    public bool loop;

    /// <summary>Seconds: the time of its last key.</summary>
    public float length => MathF.Max(MathF.Max(Offset.End, ScaleTrack.End), MathF.Max(MathF.Max(Rotation.End, Alpha.End), TintTrack.End));

    public bool movesPosition => Offset.Any;
    public bool changesScale => ScaleTrack.Any;
    public bool rotates => Rotation.Any;
    public bool changesColour => Alpha.Any || TintTrack.Any;

    public AnimationClip Move(float time, float x, float y, Ease ease = Ease.InOutQuad) => Key(Offset, time, new Vector4(x, y, 0, 0), ease);
    public AnimationClip Move(float time, Vector3 offset, Ease ease = Ease.InOutQuad) => Move(time, offset.X, offset.Y, ease);
    public AnimationClip Scale(float time, float s, Ease ease = Ease.InOutQuad) => Scale(time, s, s, ease);
    public AnimationClip Scale(float time, float sx, float sy, Ease ease = Ease.InOutQuad) => Key(ScaleTrack, time, new Vector4(sx, sy, 1, 1), ease);
    public AnimationClip Rotate(float time, float degrees, Ease ease = Ease.InOutQuad) => Key(Rotation, time, new Vector4(degrees, 0, 0, 0), ease);
    public AnimationClip Fade(float time, float alpha, Ease ease = Ease.InOutQuad) => Key(Alpha, time, new Vector4(alpha), ease);
    public AnimationClip Tint(float time, Rgba colour, Ease ease = Ease.InOutQuad) =>
        Key(TintTrack, time, new Vector4(colour.R, colour.G, colour.B, colour.A) / 255f, ease);

    public AnimationClip Looping()
    {
        loop = true;
        return this;
    }

    /// <summary>Stays in its last pose when it ends, until another state plays or the animator stops.</summary>
    public bool hold;

    public AnimationClip Holding()
    {
        hold = true;
        return this;
    }

    AnimationClip Key(Track track, float time, Vector4 value, Ease ease)
    {
        track.Add(time, value, ease);
        return this;
    }

    /// <summary>The offset from the rest position at time t.</summary>
    public Vector3 OffsetAt(float t) { var v = Offset.At(t); return new Vector3(v.X, v.Y, 0); }
    public Vector2 ScaleAt(float t) { var v = ScaleTrack.At(t); return new Vector2(v.X, v.Y); }
    public float RotationAt(float t) => Rotation.At(t).X;
    public float AlphaAt(float t) => Alpha.At(t).X;
    public Vector4 TintAt(float t) => TintTrack.At(t);

    internal sealed class Track(Vector4 neutral)
    {
        readonly List<(float time, Vector4 value, Ease ease)> _keys = new();

        public bool Any => _keys.Count > 0;
        public float End => _keys.Count == 0 ? 0 : _keys[^1].time;

        public void Add(float time, Vector4 value, Ease ease)
        {
            int i = _keys.FindIndex(k => k.time > time);
            if (i < 0) _keys.Add((time, value, ease)); else _keys.Insert(i, (time, value, ease));
        }

        public Vector4 At(float t)
        {
            if (_keys.Count == 0) return neutral;
            if (t <= _keys[0].time) return _keys[0].value;
            for (int i = 1; i < _keys.Count; i++)
            {
                var (t1, v1, e1) = _keys[i];
                if (t > t1) continue;
                var (t0, v0, _) = _keys[i - 1];
                float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
                return Vector4.Lerp(v0, v1, Easing.Apply(e1, u));
            }
            return _keys[^1].value;
        }
    }
}
