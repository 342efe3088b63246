using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Characters;

/// <summary>
/// The parts of one dragon and the pose they are given each frame. A pose is written as offsets from the
/// rest pose the model was built in (turns in degrees about the part's own axes, moves in its parent's
/// space, scale factors); <see cref="Apply"/> writes it to the parts, easing from the previous pose for a
/// moment after every change of state so that no state snaps into the next.
/// </summary>
public sealed class DragonRig
{
    private readonly SceneObject?[] _parts;
    private readonly Vector3[] _restPos, _restScale;
    private readonly Quaternion[] _restRot;
    private readonly Vector3[] _turn, _move, _scale;
    private readonly Vector3[] _fromPos, _fromScale;
    private readonly Quaternion[] _fromRot;
    private float _blendLength, _blendLeft;

    private DragonRig(SceneObject root)
    {
        int n = DragonPartNames.Count;
        _parts = new SceneObject?[n];
        _restPos = new Vector3[n];
        _restScale = new Vector3[n];
        _restRot = new Quaternion[n];
        _turn = new Vector3[n];
        _move = new Vector3[n];
        _scale = new Vector3[n];
        _fromPos = new Vector3[n];
        _fromScale = new Vector3[n];
        _fromRot = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            var o = root.FindDeep(DragonPartNames.Of((DragonPart)i));
            if (o == root) o = null;
            _parts[i] = o;
            if (o is null) continue;
            _restPos[i] = o.LocalPosition;
            _restRot[i] = o.LocalRotation;
            _restScale[i] = o.LocalScale;
        }
        for (int i = (int)DragonPart.Tail1; i <= (int)DragonPart.Tail5 && _parts[i] is not null; i++) TailCount++;
        Begin();
    }

    /// <summary>Finds the parts under <paramref name="root"/> and takes their present pose as the rest pose.</summary>
    public static DragonRig Bind(SceneObject root) => new(root);

    /// <summary>How many tail segments, counted from "Tail1" without a gap.</summary>
    public int TailCount { get; }

    public bool Has(DragonPart part) => _parts[(int)part] is not null;

    public SceneObject? this[DragonPart part] => _parts[(int)part];

    /// <summary>True while the pose is still easing out of the previous state's.</summary>
    public bool IsBlending => _blendLeft > 0f;

    /// <summary>Starts a new pose: every part back at rest.</summary>
    public void Begin()
    {
        for (int i = 0; i < _turn.Length; i++)
        {
            _turn[i] = Vector3.Zero;
            _move[i] = Vector3.Zero;
            _scale[i] = Vector3.One;
        }
    }

    /// <summary>Adds a turn, in degrees about the part's own X (nose down), Y (to the right) and Z (roll to the left).</summary>
    public void Turn(DragonPart part, float x, float y, float z) => _turn[(int)part] += new Vector3(x, y, z);

    /// <summary>
    /// The same turn for a left and a right part, mirrored across the body's middle: the right part takes
    /// it as given, the left its mirror image. Positive z lifts both wings and spreads both legs; positive y
    /// sweeps both wings back.
    /// </summary>
    public void TurnPair(DragonPart left, DragonPart right, float x, float y, float z)
    {
        _turn[(int)left] += new Vector3(x, -y, -z);
        _turn[(int)right] += new Vector3(x, y, z);
    }

    /// <summary>Moves a part from its rest place, in its parent's space (in model units).</summary>
    public void Move(DragonPart part, float x, float y, float z) => _move[(int)part] += new Vector3(x, y, z);

    /// <summary>Multiplies a part's scale.</summary>
    public void Scale(DragonPart part, float x, float y, float z) => _scale[(int)part] *= new Vector3(x, y, z);

    /// <summary>The turn written so far for a part (for overlays that build on the state's pose).</summary>
    public Vector3 TurnOf(DragonPart part) => _turn[(int)part];

    /// <summary>From now on, eases from the pose the parts show now into whatever comes next, over <paramref name="seconds"/>.</summary>
    public void CrossFade(float seconds)
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            var o = _parts[i];
            if (o is null) continue;
            _fromPos[i] = o.LocalPosition;
            _fromRot[i] = o.LocalRotation;
            _fromScale[i] = o.LocalScale;
        }
        _blendLength = MathF.Max(seconds, 0f);
        _blendLeft = _blendLength;
    }

    /// <summary>Writes the pose to the parts, part way from the previous pose while a cross-fade runs.</summary>
    public void Apply(float dt)
    {
        float w = 1f;
        if (_blendLeft > 0f)
        {
            _blendLeft = MathF.Max(0f, _blendLeft - dt);
            float u = 1f - _blendLeft / _blendLength;
            w = u * u * (3f - 2f * u);
        }
        for (int i = 0; i < _parts.Length; i++)
        {
            var o = _parts[i];
            if (o is null || o.IsDestroyed) continue;
            var pos = _restPos[i] + _move[i];
            var rot = _turn[i] == Vector3.Zero ? _restRot[i] : _restRot[i] * MathUtil.FromEuler(_turn[i]);
            var scale = _restScale[i] * _scale[i];
            if (w < 1f)
            {
                pos = Vector3.Lerp(_fromPos[i], pos, w);
                rot = Quaternion.Slerp(_fromRot[i], rot, w);
                scale = Vector3.Lerp(_fromScale[i], scale, w);
            }
            o.LocalPosition = pos;
            o.LocalRotation = rot;
            o.LocalScale = scale;
        }
    }
}
