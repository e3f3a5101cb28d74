namespace Furrow.Engine.Rendering;

/// <summary>The primitive shapes the window can draw, each of unit size centred on its object.</summary>
public enum Shape
{
    /// <summary>A 1 x 1 x 1 box.</summary>
    Box,
    /// <summary>A cylinder of diameter 1 and height 1 along Y.</summary>
    Cylinder,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>A flat 1 x 1 square in the XZ plane, facing up.</summary>
    Plane,
    /// <summary>A cone of base diameter 1 and height 1 along Y, tip up.</summary>
    Cone,
    /// <summary>A flag cloth: a 1 x 1 square in the XY plane that waves in the wind.</summary>
    Cloth,
    /// <summary>A coarse sphere of diameter 1 for clouds of dust, seed, spray and chaff: many of them cost
    /// little, and drawn translucent their soft edges hide the facets.</summary>
    Puff,
    /// <summary>A flat ring of outer diameter 1 in the XZ plane, facing up, its band a tenth of the diameter
    /// wide: a mark on the ground around a zone.</summary>
    Ring,
}
