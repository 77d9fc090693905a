/*
 * Guards the hand-written SameValues and CopyTo of CrosshairConfig against a forgotten field, by
 * finding the fields through reflection and changing one at a time.
 */
using System.Reflection;
using Sightline.Engine;
using Sightline.Game.Crosshair;

namespace Sightline.Game.Tests.Crosshair;

public sealed class CrosshairConfigTests
{
    /// <summary>
    /// Public instance fields only: a new one is covered without editing the test, while a property
    /// or a private field is not.
    /// </summary>
    private static readonly FieldInfo[] Fields = typeof(CrosshairConfig).GetFields(BindingFlags.Public | BindingFlags.Instance);

    // A value of the field's type that no new record holds.
    private static object Other(FieldInfo f, CrosshairConfig c) => f.GetValue(c) switch
    {
        float v => v + 1.5f,
        bool v => !v,
        Color v => v with { G = v.G * 0.5f + 0.25f },
        var v => throw new InvalidOperationException($"{f.Name}: a field of type {v?.GetType()} is not covered by this test"),
    };

    [Fact]
    public void Every_field_is_copied_and_compared()
    {
        Assert.NotEmpty(Fields);
        foreach (FieldInfo f in Fields)
        {
            var changed = new CrosshairConfig();
            // Other must return a different value: a colour's G goes from 1 to 0.75, but 0.5 would
            // map to itself.
            f.SetValue(changed, Other(f, changed));
            var fresh = new CrosshairConfig();
            Assert.True(fresh.SameValues(new CrosshairConfig()));
            Assert.False(fresh.SameValues(changed), $"{f.Name} is not compared");

            changed.CopyTo(fresh);
            Assert.True(fresh.SameValues(changed), $"{f.Name} is not copied");
            // Compares the field directly, without relying on SameValues.
            Assert.Equal(f.GetValue(changed), f.GetValue(fresh));
        }
    }
}
