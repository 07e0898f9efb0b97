namespace Orbitfall.Engine;

// The drawn model, the interface, sound and the camera the host looks through.
public sealed partial class World
{
    private RenderRegistry? _render;
    private UISystem? _ui;
    private IAudioBackend _audio = NullAudioBackend.Instance;

    /// <summary>Every active drawable, by kind, in draw order.</summary>
    public RenderRegistry Render => _render ??= new RenderRegistry();

    /// <summary>Pointer hit-tests and button presses.</summary>
    public UISystem UI => _ui ??= new UISystem(this);

    /// <summary>Where sound sources play; silent unless the host sets a backend. Null sets the silent one.</summary>
    public IAudioBackend Audio
    {
        get => _audio;
        set => _audio = value ?? NullAudioBackend.Instance;
    }

    /// <summary>The first active camera in creation order, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            var cameras = Render.Cameras;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    partial void AfterInputSampled()
    {
        Input.MapActions(Bindings, UI.TakesPadA);
        UI.ProcessPointer();
        UI.ProcessNavigation();
    }
}
