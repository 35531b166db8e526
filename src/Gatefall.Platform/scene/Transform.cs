using System.Numerics;

namespace Gatefall.Platform;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with world-space views.
/// World x runs right and y up on screen; the camera looks down -z, so a positive rotation about z
/// turns an object counter-clockwise on screen. Euler angles are degrees, applied z, then x, then y.
/// </summary>
/// <remarks>Main thread only. World values are cached and recomputed after any change up the chain.</remarks>
public sealed partial class Transform : Component
{
    [ContentField] private Vector3 _localPosition;
    [ContentField] private Quaternion _localRotation = Quaternion.Identity;
    [ContentField] private Vector3 _localScale = Vector3.One;

    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Bumped on every change of this transform's world pose (physics uses it to notice
    /// game code moving an object).</summary>
    public int PoseVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>Approximate world scale: the product of the local scales up the chain.</summary>
    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Sets world position and rotation in one go: the same values as setting <see cref="Rotation"/> and
    /// then <see cref="Position"/>, with one change notice to the children instead of two (physics writes every
    /// body's pose back this way after each step).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localRotation = Quaternion.Normalize(_parent is null ? rotation : Quaternion.Inverse(_parent.Rotation) * rotation);
        _localPosition = _parent is null ? position : _parent.InverseTransformPoint(position);
        MarkDirty();
    }

    /// <summary>Turns the object by <paramref name="eulerDegrees"/> about its own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * EulerMath.FromEuler(eulerDegrees);

    /// <summary>Turns the object by <paramref name="degrees"/> about a world axis through its origin.</summary>
    public void RotateAround(Vector3 worldAxis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * MathF.PI / 180f) * Rotation;

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _worldPosition + Vector3.Transform(local * _lossyScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = Vector3.Transform(world - _worldPosition, Quaternion.Conjugate(_worldRotation));
        return new Vector3(Div(v.X, _lossyScale.X), Div(v.Y, _lossyScale.Y), Div(v.Z, _lossyScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    private void MarkDirty()
    {
        PoseVersion++;
        if (_worldDirty) { MarkChildrenDirty(); return; }
        _worldDirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.Refresh();
            _worldRotation = _parent._worldRotation * _localRotation;
            _lossyScale = _parent._lossyScale * _localScale;
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._lossyScale, _parent._worldRotation);
        }
        _worldDirty = false;
    }
}
