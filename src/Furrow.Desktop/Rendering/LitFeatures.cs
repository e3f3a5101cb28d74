namespace Furrow.Desktop.Rendering;

/// <summary>The extra work only some shapes need from the lit shader; each build has only what it is asked for.</summary>
[Flags]
public enum LitFeatures
{
    None = 0,
    /// <summary>Seen from both sides: lights the side that faces the eye.</summary>
    TwoSided = 1,
    /// <summary>Cloth that waves in the wind.</summary>
    Wave = 2,
    /// <summary>A see-through round shape that fades toward its outline.</summary>
    Soft = 4,
    /// <summary>Wholly nearer than where the fog begins, so no pixel of it needs the fog worked out.</summary>
    NoFog = 8,
    /// <summary>Many copies of one mesh in one draw, each with its own matrices and colour (see <see cref="MeshDrawPath"/>).</summary>
    Instanced = 16,
    /// <summary>Each corner brings its own colour: many shapes baked into one mesh (see <see cref="FieldBatches"/>).</summary>
    VertexColour = 32,
}
