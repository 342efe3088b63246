using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.UI;

/// <summary>
/// Makes a widget clickable: a press that starts and ends over it is a click. It shrinks a little while
/// held, so every tap is felt. Its area is the widget on the same object.
/// </summary>
public sealed class Button : Component
{
    private Vector3 _restScale = Vector3.One;
    private bool _held;

    public bool Interactable = true;
    /// <summary>Scale while the pointer holds it down.</summary>
    public float PressedScale = 0.94f;

    /// <summary>Handlers called on a click, in order.</summary>
    public readonly List<Action> OnClick = new();

    public event Action? Clicked;

    public Widget? Widget => GetComponent<Widget>();

    public void AddListener(Action a) => OnClick.Add(a);

    internal void SetHeld(bool held)
    {
        if (held == _held) return;
        if (held) _restScale = Object.LocalScale;
        _held = held;
        Object.LocalScale = held ? _restScale * PressedScale : _restScale;
    }

    /// <summary>Clicks the button as the player would (scripts and tests use the pointer instead where they can).</summary>
    public void Click()
    {
        if (!Interactable || !IsLive) return;
        foreach (var a in OnClick.ToArray())
        {
            try { a(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Logging.Log.Error("Exception in a click handler of " + this + ": " + e);
            }
        }
        Clicked?.Invoke();
    }

    protected internal override void OnDisabled()
    {
        if (_held) SetHeld(false);
    }
}
