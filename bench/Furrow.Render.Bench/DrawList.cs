using System.Numerics;
using Furrow.Desktop.Rendering;
using Raylib_cs;

namespace Furrow.Render.Bench;

/// <summary>The world's draws of the frames since the last clear, as the scene renderer made them, for the bare loop to draw again.</summary>
public sealed class DrawList : IDrawListener
{
    public readonly record struct FrameStart(Matrix4x4 View, Matrix4x4 Projection, Color Background, int First, int Count);

    public readonly record struct Draw(Mesh Mesh, Matrix4x4 Model, Color Color, bool TwoSided);

    public List<FrameStart> Frames { get; } = new();

    public List<Draw> Draws { get; } = new(1024);

    public void Clear()
    {
        Frames.Clear();
        Draws.Clear();
    }

    public void Frame(in Matrix4x4 view, in Matrix4x4 projection, Color background)
    {
        CloseFrame();
        Frames.Add(new FrameStart(view, projection, background, Draws.Count, 0));
    }

    public void Mesh(Mesh mesh, in Matrix4x4 model, Color color, bool twoSided)
    {
        Draws.Add(new Draw(mesh, model, color, twoSided));
        CloseFrame();
    }

    private void CloseFrame()
    {
        if (Frames.Count == 0) return;
        var last = Frames[^1];
        Frames[^1] = last with { Count = Draws.Count - last.First };
    }
}
