namespace Gatefall.Platform.Rendering;

/// <summary>
/// Base of everything the desktop draws in the 3D scene. A renderer is drawn while it is enabled and
/// its object is active in the scene; it then sits in its runtime's <see cref="RenderScene"/>.
/// </summary>
/// <remarks>Main thread only. Templates (detached objects) never register.</remarks>
public abstract class Renderer : Component
{
    [ContentField] private bool _enabled = true;
    private bool _inScene;
    private RenderScene? _scene;

    /// <summary>Slot in the scene's list, kept by the list for constant-time removal.</summary>
    internal int SceneSlot = -1;

    public bool Enabled
    {
        get => _enabled;
        set { _enabled = value; Sync(); }
    }

    /// <summary>Enabled, on an active object, in a live scene: what the desktop draws.</summary>
    public bool IsVisible => _scene is not null;

    protected internal override void OnActivationChanged(bool activeInScene)
    {
        _inScene = activeInScene;
        Sync();
    }

    protected internal override void OnCloned(Component source) => Sync();

    private void Sync()
    {
        bool want = _enabled && _inScene && !Destroyed;
        if (want && _scene is null)
        {
            var rt = GameObject.Runtime;
            if (rt is null) return;
            _scene = RenderScene.For(rt);
            _scene.Add(this);
        }
        else if (!want && _scene is not null)
        {
            _scene.Remove(this);
            _scene = null;
        }
    }
}
