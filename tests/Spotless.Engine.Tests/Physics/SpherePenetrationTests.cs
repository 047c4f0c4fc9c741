using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.Physics;

/// <summary>The shortest way a sphere leaves a box or a sphere collider, as the collider's transform places it.</summary>
public class SpherePenetrationTests
{
    // A box 2 × 1 × 4 at (10, 0, 0), turned a quarter about y and stretched twice along its own x: in world
    // space it spans x 8…12 (its z, 4 long), y −0.5…0.5 and z −2…2 (its x, 2 × 2 long).
    private static BoxCollider TurnedBox()
    {
        var o = SceneObject.Create("box");
        o.transform.SetPositionAndRotation(new Vector3(10, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        o.transform.localScale = new Vector3(2, 1, 1);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 1, 4);
        return box;
    }

    public static TheoryData<string, Vector3, float, Vector3?> BoxCases() => new()
    {
        { "clear of the box", new Vector3(10, 2, 0), 0.5f, null },
        { "just touching the top from above", new Vector3(10, 0.9f, 0), 0.5f, new Vector3(0, 0.1f, 0) },
        { "over an edge", new Vector3(12.2f, 0.8f, 0), 0.5f, Vector3.Normalize(new Vector3(0.2f, 0.3f, 0)) * (0.5f - MathF.Sqrt(0.13f)) },
        { "centre inside, nearest the z = 2 face", new Vector3(10, 0, 1.8f), 0.25f, new Vector3(0, 0, 0.45f) },
        { "centre inside, nearest the x = 8 face", new Vector3(8.1f, 0, 0), 0.2f, new Vector3(-0.3f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void A_turned_and_stretched_box(string name, Vector3 centre, float radius, Vector3? expected)
    {
        using var host = new GameHost();
        var box = TurnedBox();
        bool hit = box.SpherePenetration(centre, radius, out var push);
        Assert.True(hit == expected.HasValue, $"{name}: overlap {hit}");
        if (!hit) return;
        Assert.True(Vector3.Distance(expected!.Value, push) < 1e-4f, $"{name}: push {push}");
        // Moved by the push, the sphere just touches the box and no longer overlaps it.
        Assert.False(box.SpherePenetration(centre + push * 1.001f, radius, out _), $"{name}: still inside after {push}");
        Assert.True(box.SpherePenetration(centre + push * 0.99f, radius, out _), $"{name}: the push {push} is longer than needed");
    }

    [Fact]
    public void A_scaled_sphere_and_a_mesh_collider_which_does_not_answer()
    {
        using var host = new GameHost();
        var o = SceneObject.Create("ball");
        o.transform.position = new Vector3(0, 1, 0);
        o.transform.localScale = new Vector3(2, 2, 2);
        var ball = o.AddComponent<SphereCollider>();
        ball.radius = 0.5f;   // 1 in world space
        Assert.True(ball.SpherePenetration(new Vector3(1.2f, 1, 0), 0.5f, out var push));
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0, 0), push) < 1e-5f, $"{push}");
        Assert.False(ball.SpherePenetration(new Vector3(1.6f, 1, 0), 0.5f, out _));

        var m = SceneObject.Create("mesh").AddComponent<MeshCollider>();
        Assert.False(m.SpherePenetration(Vector3.Zero, 10f, out _));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 2f, 0f, 0f, -3f)]   // opposite
    [InlineData(1f, 1f, 0f, 1f, 1f, 0f)]    // the same direction
    [InlineData(0.3f, -2f, 0.5f, -1f, 0.2f, 4f)]
    public void From_to_rotation_turns_one_direction_into_the_other(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        var turned = Vector3.Transform(a, MathUtil.FromToRotation(a, b));
        Assert.True(Vector3.Distance(Vector3.Normalize(b) * a.Length(), turned) < 1e-4f, $"{turned}");
    }
}
