/*
 * Forwards each extension call to one property of the system's Settings object, so a script can
 * write system.SetSpeed(2) without reaching into it. Values are passed on unchanged and nothing is
 * returned. The class keeps no state of its own.
 */
using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Effects;

namespace Lumo;

/// <summary>One-line setters of particle-system settings for the scripts, each to a constant value. Main thread only.</summary>
public static class ParticleAPI
{
    public static void SetColor(this ParticleSystem self, Color value) => self.Settings.StartColor = value;

    public static void SetLifetime(this ParticleSystem self, float value) => self.Settings.StartLifetime = value;

    public static void SetSpeed(this ParticleSystem self, float value) => self.Settings.StartSpeed = value;

    public static void SetSize(this ParticleSystem self, float value) => self.Settings.StartSize = value;

    /// <summary>
    /// Writes the type alone; radius, angle and scale are set through their own methods below.
    /// </summary>
    public static void SetShape(this ParticleSystem self, ParticleShapeType value) => self.Settings.ShapeType = value;

    public static void SetRadius(this ParticleSystem self, float value) => self.Settings.ShapeRadius = value;

    public static void SetAngle(this ParticleSystem self, float value) => self.Settings.ShapeAngle = value;

    public static void SetScale(this ParticleSystem self, Vector3 value) => self.Settings.ShapeScale = value;

    public static void SetRate(this ParticleSystem self, float value) => self.Settings.RateOverTime = value;

    public static void SetDampen(this ParticleSystem self, float value) => self.Settings.LimitDampen = value;

    public static void SetDrag(this ParticleSystem self, float value) => self.Settings.LimitDrag = value;

    /// <summary>
    /// Packs the three numbers into one vector that replaces the previous one, so a caller changing
    /// a single axis must pass the other two again.
    /// </summary>
    public static void SetVelocity(this ParticleSystem self, float x, float y, float z) => self.Settings.VelocityOverLifetime = new Vector3(x, y, z);
}
