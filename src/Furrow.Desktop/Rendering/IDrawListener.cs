using System.Numerics;
using Raylib_cs;

namespace Furrow.Desktop.Rendering;

/// <summary>Hears the draws of the world's renderers as the scene renderer makes them.</summary>
public interface IDrawListener
{
    /// <summary>A frame begins, seen through this view and projection (row-vector form) over this background.</summary>
    void Frame(in Matrix4x4 view, in Matrix4x4 projection, Color background);

    /// <summary>One mesh drawn with its model matrix (row-vector form) and colour.</summary>
    void Mesh(Mesh mesh, in Matrix4x4 model, Color color, bool twoSided);
}
