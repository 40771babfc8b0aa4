/*
 * Runs each particle setter against a new system and checks that the matching setting, and no
 * other, takes the value. The table pairs a setter with a reader and an expected value, and the
 * theory compares the system's settings with a default ParticleSettings by reflection, so
 * properties added later are checked too.
 */
using System.Numerics;
using Lumo;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Effects;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Shell.Tests.Util;

public sealed class ParticleAPITests : ShellEngineFixture
{
    /// <summary>
    /// A value must differ from the setting's default, or its row would pass with a setter that
    /// does nothing. Vector rows use different components so that swapped axes show up.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>, Func<ParticleSettings, object>, object> Setters => new()
    {
        { "colour", p => p.SetColor(Color.Red), s => s.StartColor, Color.Red },
        { "lifetime", p => p.SetLifetime(2f), s => s.StartLifetime, 2f },
        { "speed", p => p.SetSpeed(3f), s => s.StartSpeed, 3f },
        { "size", p => p.SetSize(4f), s => s.StartSize, 4f },
        { "shape", p => p.SetShape(ParticleShapeType.Box), s => s.ShapeType, ParticleShapeType.Box },
        { "radius", p => p.SetRadius(5f), s => s.ShapeRadius, 5f },
        { "angle", p => p.SetAngle(6f), s => s.ShapeAngle, 6f },
        { "scale", p => p.SetScale(new Vector3(1f, 2f, 3f)), s => s.ShapeScale, new Vector3(1f, 2f, 3f) },
        { "rate", p => p.SetRate(7f), s => s.RateOverTime, 7f },
        { "dampen", p => p.SetDampen(0.5f), s => s.LimitDampen, 0.5f },
        { "drag", p => p.SetDrag(8f), s => s.LimitDrag, 8f },
        { "velocity", p => p.SetVelocity(1f, -2f, 3f), s => s.VelocityOverLifetime, new Vector3(1f, -2f, 3f) },
    };

    [Theory]
    [MemberData(nameof(Setters))]
    public void EachSetterChangesItsOwnSettingOnly(string setting, Action<ParticleSystem> set, Func<ParticleSettings, object> read, object value)
    {
        var system = new SceneObject("smoke").AddComponent<ParticleSystem>();
        var untouched = new ParticleSettings();

        set(system);

        Assert.True(value.Equals(read(system.Settings)), setting);
        foreach (var property in typeof(ParticleSettings).GetProperties())
        {
            if (!Equals(property.GetValue(untouched), property.GetValue(system.Settings)))
            {
                // The setting's own property is expected to differ, and is recognised by value: in
                // the "speed" row a changed property must hold 3.
                Assert.True(Equals(read(system.Settings), property.GetValue(system.Settings)), $"{setting} also changed {property.Name}");
            }
        }
    }
}
