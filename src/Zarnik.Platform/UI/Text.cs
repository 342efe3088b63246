namespace Zarnik.Platform.UI;

/// <summary>
/// Text of the anchored-rectangle UI: a label that sits on an object placed by an <see cref="AnchoredRect"/>.
/// It draws like any label.
/// </summary>
public class Text : Label
{
}
