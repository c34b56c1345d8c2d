namespace Engine;

/// <summary>How far one cloth vertex may leave its animated position.</summary>
public struct ClothSkinningCoefficient
{
    /// <summary>Largest distance from the animated position, in world units; 0 pins the vertex there.</summary>
    public float MaxDistance;
    /// <summary>Kept for scenes that set it; the solver does not collide cloth with the mesh itself.</summary>
    public float CollisionSphereDistance;

    public ClothSkinningCoefficient(float maxDistance, float collisionSphereDistance = float.MaxValue)
    {
        MaxDistance = maxDistance;
        CollisionSphereDistance = collisionSphereDistance;
    }

    /// <summary>A vertex free to move anywhere its constraints let it.</summary>
    public static ClothSkinningCoefficient Free => new(float.MaxValue);
}
