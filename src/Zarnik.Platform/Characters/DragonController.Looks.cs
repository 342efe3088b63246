/*
 * Updates the dragon's eyes, hit flash, shadow and breath. The blink and flash run on timers fed
 * by dt, while the shadow follows _height, which the movement code keeps. Breath settings are
 * scaled by Size each time the breath is played.
 */
using System.Numerics;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Characters;

/// <summary>What the dragon shows besides its pose: blinking eyes, the flash of a hit, its shadow on the ground and its breath.</summary>
public sealed partial class DragonController
{
    // ----- eyes and flashes -----------------------------------------------------------------------

    private void UpdateBlink(float dt)
    {
        // A negative _blinkTime means no blink is running and _blinkClock counts down to the next.
        if (_blinkTime >= 0f)
        {
            _blinkTime += dt;
            const float length = 0.16f;
            Blink = _blinkTime >= length ? 0f : MathF.Sin(MathF.PI * _blinkTime / length);
            if (_blinkTime >= length) _blinkTime = -1f;
        }
        else
        {
            Blink = 0f;
            _blinkClock -= dt;
            if (_blinkClock <= 0f)
            {
                _blinkTime = 0f;
                _blinkClock = Engine.Services.Random.Range(1.8f, 4.5f);
            }
        }
        if (Blink <= 0f) return;
        var rig = _rig;
        // At mid-blink, 0.08 seconds in, the eye is a tenth of its height.
        float open = 1f - Blink * 0.9f;
        rig.Scale(DragonPart.LeftEye, 1f, open, 1f);
        rig.Scale(DragonPart.RightEye, 1f, open, 1f);
    }

    private void UpdateFlash(float dt)
    {
        if (_flash <= 0f && _tints.Length == 0) return;
        // Tints are captured only when a flash begins, so a second hit during it can't store
        // flashed colours as the originals.
        if (_tints.Length != _renderers.Count)
        {
            _tints = new Color[_renderers.Count];
            for (int i = 0; i < _renderers.Count; i++) _tints[i] = _renderers[i].Tint;
        }
        _flash = MathF.Max(0f, _flash - dt);
        // Full strength holds until the last 0.2 seconds; the final pass has k at 0 and restores
        // the stored tints.
        float k = MathF.Min(1f, _flash / 0.2f);
        for (int i = 0; i < _renderers.Count; i++)
            if (!_renderers[i].IsDestroyed) _renderers[i].Tint = Color.Lerp(_tints[i], _tints[i] * FlashColor, k);
        if (_flash <= 0f) _tints = Array.Empty<Color>();
    }

    private void UpdateShadow()
    {
        if (Shadow is not { } s || s.IsDestroyed) return;
        var p = Object.Position;
        s.Position = new Vector3(p.X, p.Y - _height + 0.01f * Size, p.Z);
        // The shadow shrinks with height: two body sizes up gives 1 / 1.7, about 0.59.
        float k = 1f / (1f + 0.35f * _height / Size);
        s.LocalScale = new Vector3(k, 1f, k);
    }

    /// <summary>The breath is tuned for a dragon of size 1; a bigger one breathes further and wider.</summary>
    private void PlayBreath()
    {
        SizeBreath();
        _breath?.Play();
    }

    private void SizeBreath()
    {
        if (_breath is not { } p) return;
        // The base values are kept once, so repeated calls scale from them and don't compound.
        if (_breathBase.W == 0f) _breathBase = new Vector4(p.StartSpeedMin, p.StartSpeedMax, p.StartSizeMin, p.StartSizeMax);
        float k = Size;
        p.StartSpeedMin = _breathBase.X * k;
        p.StartSpeedMax = _breathBase.Y * k;
        p.StartSizeMin = _breathBase.Z * k;
        p.StartSizeMax = _breathBase.W * k;
    }
}
