namespace Zarnik.Platform.UI;

/// <summary>What the interface's layout places each frame: widgets and anchored rectangles, in one list.</summary>
public interface ILaidOut
{
}
