using System.Numerics;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Home;

/// <summary>
/// The follow camera's settings and its current framing: what it follows, where it looks, where it sits
/// and how it smooths its motion.
/// </summary>
public sealed class CameraSettingsFollow
{
    /// <summary>Attach the target anchor to the followed object instead of placing it every frame.</summary>
    public bool parentToTarget = false;
    /// <summary>Turn the camera's up direction toward the followed object's up direction.</summary>
    public bool useTargetUp = false;
    /// <summary>The up direction used last.</summary>
    public Vector3 previousUp = Axes.Up;
    /// <summary>Blend factor toward the followed object's up direction.</summary>
    public float targetUpLerp = 0.01f;
    public string targetName = "None";
    /// <summary>The followed object.</summary>
    public SceneObject? target;
    /// <summary>Offset of the target anchor from the followed object, along the anchor's own axes.</summary>
    public Vector3 targetOffset = Vector3.Zero;
    public string lookAtName = "None";
    public SceneObject? lookAt;
    /// <summary>Local offset of the look-at anchor.</summary>
    public Vector3 lookAtOffset = new(0, 0, 1);
    public string positionName = "None";
    public SceneObject? position;
    /// <summary>Local offset of the position anchor.</summary>
    public Vector3 positionOffset = new(0, 1, 1);
    /// <summary>Smoothing speeds per axis.</summary>
    public Vector3 lerpMultiplier = new(15, 15, 15);
    /// <summary>Smooth the camera's motion.</summary>
    public bool lerp = false;
    public float fov = 60f;
    public string mouseSettings = "Default";
    /// <summary>Keep the camera in front of obstacles between the look-at anchor and the camera.</summary>
    public bool rayCasting = true;
    /// <summary>Layers the obstacle test hits: 0, 13 and 14.</summary>
    public int rayCastLayers = 24577;
    public Ray ray;
    public RaycastHit rayCastHit;
    /// <summary>The three anchors of the framing: target, look-at and camera position.</summary>
    public SceneObject? cameraTarget;
    public SceneObject? cameraLookAt;
    public SceneObject? cameraPosition;
}
