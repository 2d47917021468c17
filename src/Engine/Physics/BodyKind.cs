namespace Engine.Physics;

/// <summary>How a body moves: never (static), only when set (kinematic) or under forces and contacts
/// (dynamic). Contacts are only ever produced with at least one dynamic body; sensors that meet
/// non-dynamic bodies are served by the world's own overlap test.</summary>
public enum BodyKind { Static = 0, Kinematic = 1, Dynamic = 2 }
