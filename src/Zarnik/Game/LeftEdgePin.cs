using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Game;

/// <summary>Keeps a widget's middle this far from the window's left edge, following every change of the window's size.</summary>
internal sealed class LeftEdgePin : Component
{
    public float FromLeft;

    protected override void OnFrame()
    {
        var parent = Object.Parent;
        float parentX = parent is null ? 0f : parent.Position.X;
        float x = -Engine.Screen.UiWidth / 2f + FromLeft - parentX;
        var p = Object.LocalPosition;
        if (p.X != x) Object.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
