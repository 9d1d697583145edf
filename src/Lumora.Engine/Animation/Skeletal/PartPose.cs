using System.Numerics;

namespace Lumora.Engine.Animation.Skeletal;

/// <summary>Where a skeleton part is in the world: position, rotation (degrees, counter-clockwise) and scale.</summary>
public readonly record struct PartPose(Vector2 Position, float Rotation, Vector2 Scale);
