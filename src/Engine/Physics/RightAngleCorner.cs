namespace Engine.Physics;

/// <summary>The corner of its cell where a right-triangle collider has its right angle; the triangle
/// fills the half of the cell on that side of the diagonal.</summary>
public enum RightAngleCorner { BottomLeft = 0, BottomRight = 1, TopRight = 2, TopLeft = 3 }
