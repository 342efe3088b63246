/*
 * Describes a picture as data: an ordered list of shape records that other code can read and
 * paint. Each builder method wraps its arguments in one record, appends it to the shared list and
 * returns the same picture, so calls chain and a later call lands on top of an earlier one.
 * Nothing here draws, or checks coordinates, sizes or point order; values are stored as given.
 */
using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Platform.UI;

/// <summary>One primitive of a picture, in a box from (0,0) at the bottom left to (1,1) at the top right.</summary>
public abstract record PictureShape(Color Color);
public sealed record CircleShape(Vector2 Center, float Radius, Color Color) : PictureShape(Color);
public sealed record EllipseShape(Vector2 Center, Vector2 Radii, Color Color) : PictureShape(Color);
public sealed record RectShape(Vector2 Min, Vector2 Max, float Radius, Color Color) : PictureShape(Color);
/// <summary>A convex polygon, points in order.</summary>
public sealed record PolygonShape(Vector2[] Points, Color Color) : PictureShape(Color);
public sealed record LineShape(Vector2 From, Vector2 To, float Width, Color Color) : PictureShape(Color);
public sealed record RingShape(Vector2 Center, float Radius, float Width, Color Color) : PictureShape(Color);
public sealed record TextShape(Vector2 Center, string Text, float Size, Color Color) : PictureShape(Color);

/// <summary>An icon or illustration drawn from primitives, painted in order.</summary>
public sealed class VectorPicture
{
    public VectorPicture(string name) => Name = name;

    public string Name { get; }
    public List<PictureShape> Shapes { get; } = new();

    public VectorPicture Circle(float x, float y, float r, Color c) { Shapes.Add(new CircleShape(new(x, y), r, c)); return this; }
    public VectorPicture Ellipse(float x, float y, float rx, float ry, Color c) { Shapes.Add(new EllipseShape(new(x, y), new(rx, ry), c)); return this; }
    /// <summary>
    /// Takes two corners, not a corner and a size: Rect(0.2f, 0.3f, 0.8f, 0.5f, c) is 0.6 wide and
    /// 0.2 high. Swapped corners are not reordered.
    /// </summary>
    public VectorPicture Rect(float x0, float y0, float x1, float y1, Color c, float radius = 0) { Shapes.Add(new RectShape(new(x0, y0), new(x1, y1), radius, c)); return this; }
    /// <summary>
    /// The colour comes first because a params array must be last. A caller's own array is kept
    /// without copying, so changing it later changes the shape.
    /// </summary>
    public VectorPicture Polygon(Color c, params Vector2[] points) { Shapes.Add(new PolygonShape(points, c)); return this; }
    public VectorPicture Line(float x0, float y0, float x1, float y1, float width, Color c) { Shapes.Add(new LineShape(new(x0, y0), new(x1, y1), width, c)); return this; }
    public VectorPicture Ring(float x, float y, float r, float width, Color c) { Shapes.Add(new RingShape(new(x, y), r, width, c)); return this; }
    public VectorPicture Text(float x, float y, string text, float size, Color c) { Shapes.Add(new TextShape(new(x, y), text, size, c)); return this; }
}
