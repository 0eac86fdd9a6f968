using System.Numerics;

namespace Sortie.Packages.Vehicles;

/// <summary>One physics step of a recorded drive: the car's pose and motion, and the controls it was driven with.</summary>
public readonly record struct CarFrame(Vector3 Position, Quaternion Rotation, Vector3 Velocity, Vector3 AngularVelocity,
    float Throttle, float Steer, float Brake);
