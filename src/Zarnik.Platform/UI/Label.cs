using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Platform.UI;

public enum TextAlign { Left, Center, Right }

/// <summary>Text in the interface. Long text wraps to the widget's width when <see cref="Wrap"/> is set.</summary>
public class Label : Widget
{
    public string Text = "";
    public float FontSize = 24f;
    public TextAlign Align = TextAlign.Center;
    public bool Wrap;
    public bool Bold;
    /// <summary>An outline for text over busy pictures; alpha 0 for none.</summary>
    public Color Outline = Color.Clear;
    public Color Shadow = Color.Clear;

    public Label()
    {
        TakesTaps = false;
        Color = Color.Hex(0x1B1F2A);
    }

    /// <summary>The text's size in UI units, measured by the host's font.</summary>
    public Vector2 Measure() => Engine.Services.MeasureText(Text, FontSize);
}

/// <summary>Text measuring helpers; the measure itself is the host's, in the engine's services.</summary>
public static class TextMetrics
{
    /// <summary>A measure without a font: a fixed share of the size per letter.</summary>
    public static Vector2 Estimate(string text, float size)
    {
        var lines = text.Split('\n');
        int longest = 0;
        foreach (var l in lines) longest = Math.Max(longest, l.Length);
        return new Vector2(longest * size * 0.55f, lines.Length * size * 1.15f);
    }

    /// <summary>Breaks text into lines no wider than <paramref name="width"/>.</summary>
    public static List<string> WrapLines(string text, float size, float width, Func<string, float, Vector2> measure)
    {
        var result = new List<string>();
        foreach (var paragraph in (text ?? "").Split('\n'))
        {
            var words = paragraph.Split(' ');
            string line = "";
            foreach (var word in words)
            {
                string attempt = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(attempt, size).X > width)
                {
                    result.Add(line);
                    line = word;
                }
                else line = attempt;
            }
            result.Add(line);
        }
        return result;
    }
}
