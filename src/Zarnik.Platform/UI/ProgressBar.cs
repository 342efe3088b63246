using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.UI;

/// <summary>
/// A bar that shows a value from 0 to 1 through a filled image. Setting the value tells its listeners;
/// a value that is not a number shows as an empty bar.
/// </summary>
public sealed class ProgressBar : Component
{
    public FilledImage? Fill;
    private float _value;

    /// <summary>Raised with the new value whenever it is set.</summary>
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (Fill is not null) Fill.FillAmount = _value;
            ValueChanged?.Invoke(_value);
        }
    }
}
