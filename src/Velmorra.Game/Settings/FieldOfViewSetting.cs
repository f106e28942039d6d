using Velmorra.Engine.Rendering;
using Velmorra.Engine.Scenes;

namespace Velmorra.Game.Settings;

/// <summary>On the player's camera: its field of view is the player's setting, or the scene's own while none is stored.</summary>
public sealed class FieldOfViewSetting : Behaviour
{
    private Camera? _camera;
    private float _sceneFieldOfView;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        if (_camera == null)
        {
            Debug.Error($"FieldOfViewSetting on '{GameObject.Name}' needs a Camera on its object.");
            return;
        }

        _sceneFieldOfView = _camera.FieldOfView;
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (_camera != null)
        {
            _camera.FieldOfView = PlayerSettings.FieldOfView(Host.Prefs) ?? _sceneFieldOfView;
        }
    }
}
