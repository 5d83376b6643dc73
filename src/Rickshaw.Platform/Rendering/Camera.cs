using Rickshaw.Platform.Scenes;

namespace Rickshaw.Platform.Rendering;

public enum CameraTarget
{
    /// <summary>Drawn full screen.</summary>
    Screen,
    /// <summary>Drawn into a texture shown by the HUD's minimap widget.</summary>
    Minimap,
}

/// <summary>A camera looking down its object's forward axis; it draws only the layers in its mask.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 600f;
    public bool Orthographic;
    /// <summary>Half the height of the view, in world units, when orthographic.</summary>
    public float OrthographicSize = 40f;
    /// <summary>Bit n set draws layer n. All layers by default.</summary>
    public int CullingMask = -1;
    public CameraTarget Target = CameraTarget.Screen;
    /// <summary>Cameras of one target draw in order of depth, lowest first.</summary>
    public int Depth;
    public Rgba Background = new(135, 190, 235);
}
