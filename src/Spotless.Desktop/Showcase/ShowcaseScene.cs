/*
 * Assembles the whole showcase under one root object. Content registers Build under a scene name,
 * and Build makes camera, sun and fog itself before it calls the street, props, effects and HUD
 * steps. Solid props mostly go through Prop, with a ShapeBuilder mesh that carries its colours in
 * the vertices. The steps share no fields, only a layout kept in numbers: road at y 0, sidewalk
 * top at 0.25, street centre at x 0. BenchScene also calls Build and then searches the root's
 * direct children, so it relies on object names and on this flat hierarchy.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Desktop.Showcase;

/// <summary>
/// A sunny street corner built in code that uses every renderer feature: lit low-poly props with shadows,
/// vertex colours, flat and smooth shading, instanced lamps and trees, a glass tank with a blend-shape
/// water level, a dirt patch deformed every frame, a fountain (alpha particles), sparks (additive), a
/// drone with a trail, fog and a full-screen colour pass.
/// </summary>
internal static class ShowcaseScene
{
    public static CodeContent Content() => new CodeContent().AddScene("showcase", Build);

    private static Material Mat(string name, Color c, Shading s = Shading.Flat) => new(name) { color = c, shading = s };
    /// <summary>
    /// Text that does not parse gives white instead of an exception, so a mistyped colour shows up
    /// as a white object.
    /// </summary>
    private static Color Hex(string h) => Color.TryParseHex(h, out var c) ? c : Color.White;

    /// <summary>
    /// Attaches last with false, which keeps the position, yaw and scale just set as local values.
    /// Callers that pass the same mesh and material for many props repeat one shared pair, which
    /// instancing depends on.
    /// </summary>
    private static SceneObject Prop(SceneObject parent, string name, Mesh mesh, Material mat, Vector3 pos, float yaw = 0f, float scale = 1f)
    {
        var o = new SceneObject(name);
        o.transform.localPosition = pos;
        o.transform.localEulerAngles = new Vector3(0, yaw, 0);
        o.transform.localScale = new Vector3(scale);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = mat;
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    internal static void Build(SceneObject root)
    {
        // Camera: above and behind the street, looking along +z.
        var camObj = new SceneObject("Main Camera") { tag = "MainCamera" };
        camObj.transform.localPosition = new Vector3(0, 9, -14);
        // Pitches about 25° down (7.5 over 16); from height 9 the view centre meets the road near
        // z = 5.2, level with the glass tank.
        camObj.transform.localRotation = MathUtil.LookRotation(new Vector3(0, -7.5f, 16));
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.farClipPlane = 150f;
        var grade = new Material("Grade") { color = Hex("#fff4e6") with { a = 0.5f } };
        grade.SetFloat(ImageEffect.SaturationProperty, 1.12f);
        grade.SetFloat(ImageEffect.VignetteProperty, 0.45f);
        grade.SetFloat(ImageEffect.ContrastProperty, 1.04f);
        // BenchScene looks for this component on the root's direct children to disable it, so the
        // camera has to stay parented there.
        camObj.AddComponent<ImageEffect>().material = grade;
        camObj.transform.SetParent(root.transform, false);

        var sunObj = new SceneObject("Sun");
        sunObj.transform.localEulerAngles = new Vector3(42, -38, 0);
        var sun = sunObj.AddComponent<DirectionalLight>();
        sun.color = Hex("#fff1d8"); sun.intensity = 0.95f; sun.ambientColor = Hex("#98a3b8");
        sunObj.transform.SetParent(root.transform, false);

        var fogObj = new SceneObject("Atmosphere");
        var fog = fogObj.AddComponent<RenderSettings>();
        // Fog ends at 95, about where the lawns do: their far edge at z = 80 is 94 ahead of the
        // camera at −14. The far plane at 150 lies beyond both.
        fog.fogColor = Hex("#bcd3e6"); fog.fogStart = 30f; fog.fogEnd = 95f;
        fogObj.transform.SetParent(root.transform, false);

        BuildStreet(root);
        BuildProps(root);
        BuildEffects(root);
        ShowcaseHud.Build(root);
    }

    private static void BuildStreet(SceneObject root)
    {
        // Road with vertex-colour variation so the asphalt is not one flat grey.
        var road = new ShapeBuilder().Grid(new Vector3(0, 0, 20), 10f, 80f, 11, 81, (u, w) =>
        {
            // The product stays within −1..1, so n stays within 0..1 and the colour between the
            // two greys. It depends only on u and w, so the pattern is the same on each build.
            float n = 0.5f + 0.5f * MathF.Sin(u * 37f + w * 91f) * MathF.Cos(w * 53f);
            return Color.Lerp(Hex("#62656e"), Hex("#71747d"), n);
        }).Build("Road");
        // Centre-line dashes: one mesh, one material, drawn as a single instanced call.
        var dash = new ShapeBuilder().Box(Vector3.Zero, new Vector3(0.18f, 0.02f, 1.4f), Hex("#f2e6b3")).Build("Dash");
        var dashMat = Mat("Paint", Color.White);
        // Centred at 0.01 with a height of 0.02, a dash has its top at 0.02, above the road, so
        // the two surfaces do not fight for depth. A step of 3 with a length of 1.4 leaves gaps of
        // 1.6.
        for (int i = 0; i < 27; i++) Prop(root, "Dash", dash, dashMat, new Vector3(0, 0.01f, i * 3f - 18f));
        Prop(root, "Road", road, new Material("Asphalt") { shading = Shading.Smooth }, Vector3.Zero);

        var walk = new ShapeBuilder().Box(Vector3.Zero, new Vector3(5f, 0.25f, 80f), Hex("#b3ada3")).Build("Sidewalk");
        var kerb = new ShapeBuilder().Box(Vector3.Zero, new Vector3(0.3f, 0.3f, 80f), Hex("#9c978f")).Build("Kerb");
        var sidewalkMat = Mat("Sidewalk", Color.White);
        foreach (int side in new[] { -1, 1 })
        {
            // Spans x 5 to 10 and y 0 to 0.25, which is why things standing on it are placed at y
            // 0.25.
            Prop(root, "Sidewalk", walk, sidewalkMat, new Vector3(side * 7.5f, 0.125f, 20));
            // Spans 4.95 to 5.25, covering the seam between road and sidewalk, and stands 0.05
            // above the sidewalk.
            Prop(root, "Kerb", kerb, sidewalkMat, new Vector3(side * 5.1f, 0.15f, 20));
        }
        // Grass only beyond the sidewalks: a lawn under the road would be shaded and then painted over.
        foreach (int side in new[] { -1, 1 })
        {
            // The side offset is baked into the vertices, so each side needs its own mesh, placed
            // at zero. A width of 50 around 35 starts at x = 10, where the sidewalk ends.
            var lawn = new ShapeBuilder().Grid(new Vector3(side * 35f, -0.02f, 20), 50f, 120f, 11, 25, (u, w) =>
                Color.Lerp(Hex("#7fae5a"), Hex("#93bd63"), 0.5f + 0.5f * MathF.Sin(u * 23f) * MathF.Sin(w * 19f))).Build("Lawn");
            Prop(root, "Lawn", lawn, new Material("Grass") { shading = Shading.Smooth }, Vector3.Zero);
        }

        string[] palette = ["#e8a87c", "#d5e1df", "#f6d186", "#a8d8ea", "#f4a7b9", "#c3aed6", "#b5e7a0"];
        for (int i = 0; i < 7; i++)
            foreach (int side in new[] { -1, 1 })
            {
                // Picks one of five heights from 5 to 10.6: for i = 0 the left side gets 8 % 5 =
                // 3, so 9.2, and the right 14 % 5 = 4, so 10.6. The 11 keeps the operand of %
                // positive; without it the first left house would get −3 and a height of 0.8.
                float h = 5f + ((i * 7 + side * 3 + 11) % 5) * 1.4f;
                // An offset of 3 in a palette of 7 means that facing houses never take the same
                // entry.
                var body = Hex(palette[(i + (side > 0 ? 3 : 0)) % palette.Length]);
                // −side puts the door on the wall towards the street: the wall is at 3, and the
                // door, centred at 3.02 and 0.1 thick, stands out by 0.07.
                var b = new ShapeBuilder()
                    .Box(new Vector3(0, h * 0.5f, 0), new Vector3(6f, h, 8.5f), body)
                    .Box(new Vector3(0, h + 0.2f, 0), new Vector3(6.4f, 0.4f, 8.9f), Color.Lerp(body, Color.Black, 0.25f))
                    .Box(new Vector3(-side * 3.02f, 1.2f, 0), new Vector3(0.1f, 2.4f, 1.6f), Hex("#6b4a3a"));
                // Window rows start above the door, whose top is at 2.4, and stop below the roof.
                // Height 9.2 gives (int)4.18 = 4, so f runs from 1 to 3 with centres at 3.2, 5.4
                // and 7.6.
                for (int f = 1; f < (int)(h / 2.2f); f++)
                    for (int k = -1; k <= 1; k++)
                        b.Box(new Vector3(-side * 3.02f, f * 2.2f + 1f, k * 2.6f), new Vector3(0.08f, 1.1f, 1.2f), Hex("#5a7e9c"));
                Prop(root, "Building", b.Build("Building"), Mat("Facade", Color.White), new Vector3(side * 13.5f, 0.25f, i * 10f - 6f));
            }
    }

    private static void BuildProps(SceneObject root)
    {
        // Lamps and trees repeat one mesh and one material: the renderer draws each set with one instanced call.
        var lamp = new ShapeBuilder()
            .Cylinder(Vector3.Zero, 0.12f, 0.08f, 4f, 8, Hex("#3b4252"))
            .Box(new Vector3(0, 4f, -0.4f), new Vector3(0.2f, 0.12f, 1f), Hex("#3b4252"))
            .Box(new Vector3(0, 3.85f, -0.8f), new Vector3(0.35f, 0.2f, 0.35f), Hex("#fff3c4"))
            .Build("Lamp");
        var lampMat = Mat("Lamp", Color.White);
        // The parts overlap so that no gap shows: the lower cone starts at 1.2 on a trunk of 1.4,
        // the upper one at 2.4 while the lower tip is at 3.4.
        var tree = new ShapeBuilder()
            .Cylinder(Vector3.Zero, 0.18f, 0.14f, 1.4f, 6, Hex("#7a5536"))
            .Cylinder(new Vector3(0, 1.2f, 0), 1.2f, 0f, 2.2f, 7, Hex("#3f7d3a"), Hex("#6aa84f"))
            .Cylinder(new Vector3(0, 2.4f, 0), 0.9f, 0f, 1.8f, 7, Hex("#4a8c40"), Hex("#7dbb5c"))
            .Build("Tree");
        var treeMat = Mat("Tree", Color.White);
        for (int i = 0; i < 6; i++)
        {
            Prop(root, "Lamp", lamp, lampMat, new Vector3(-5.6f, 0.25f, i * 12f - 2f), 90f);
            Prop(root, "Lamp", lamp, lampMat, new Vector3(5.6f, 0.25f, i * 12f + 4f), -90f);
            // Yaw and scale vary with the index (1, 1.15, 1.3 on this side), so copies of one mesh
            // do not look alike.
            Prop(root, "Tree", tree, treeMat, new Vector3(-8.2f, 0.25f, i * 12f + 3f), i * 40f, 1f + (i % 3) * 0.15f);
            Prop(root, "Tree", tree, treeMat, new Vector3(8.2f, 0.25f, i * 12f - 3f), i * 70f, 1.1f - (i % 2) * 0.15f);
        }

        var bench = new ShapeBuilder()
            .Box(new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.1f, 0.5f), Hex("#b07a4f"))
            .Box(new Vector3(0, 0.8f, 0.22f), new Vector3(1.8f, 0.5f, 0.08f), Hex("#b07a4f"))
            .Box(new Vector3(-0.8f, 0.2f, 0), new Vector3(0.08f, 0.4f, 0.45f), Hex("#3b4252"))
            .Box(new Vector3(0.8f, 0.2f, 0), new Vector3(0.08f, 0.4f, 0.45f), Hex("#3b4252"))
            .Build("Bench");
        Prop(root, "Bench", bench, Mat("Bench", Color.White), new Vector3(-7.8f, 0.25f, 8f), -90f);

        // Smooth shading: a polished ball on a flat-shaded plinth.
        var plinth = new ShapeBuilder().Cylinder(Vector3.Zero, 0.8f, 0.7f, 0.6f, 10, Hex("#d8d2c4")).Build("Plinth");
        Prop(root, "Plinth", plinth, Mat("Stone", Color.White), new Vector3(7.8f, 0.25f, 8f));
        var ball = new ShapeBuilder().Sphere(Vector3.Zero, 0.7f, 16, 24, Hex("#e4574c"), Hex("#9c2f2a")).Build("Ball");
        // Rests on the plinth: 0.25 + 0.6 puts the plinth's top at 0.85, and the radius of 0.7
        // puts the ball's centre at 1.55.
        Prop(root, "Ball", ball, Mat("Polished", Color.White, Shading.Smooth), new Vector3(7.8f, 1.55f, 8f));

        // A dirt patch on the road, deformed every frame (its mesh is re-uploaded in place).
        var dirtMesh = new ShapeBuilder().Grid(Vector3.Zero, 5f, 5f, 50, 50, (u, w) =>
        {
            float n = 0.5f + 0.5f * MathF.Sin(u * 31f) * MathF.Cos(w * 27f);
            return Color.Lerp(Hex("#6b4f2a"), Hex("#8d6b3c"), n);
        }).Build("Dirt");
        // BenchScene switches this object off by the name Dirt. WaveDeformer lifts vertices by 0
        // to 0.24 and never lowers them, so an origin at 0.02 keeps the whole sheet above the
        // road.
        var dirt = Prop(root, "Dirt", dirtMesh, new Material("Dirt") { shading = Shading.Smooth }, new Vector3(-1.5f, 0.02f, 9f));
        dirt.tag = "DeformableMesh";
        dirt.AddComponent<WaveDeformer>();

        // The glass tank: a transparent shell around water whose level is a blend shape.
        var tankPos = new Vector3(2.5f, 0f, 5f);
        var tankBase = new ShapeBuilder().Box(new Vector3(0, 0.15f, 0), new Vector3(2.2f, 0.3f, 2.2f), Hex("#586174")).Build("TankBase");
        Prop(root, "Tank Base", tankBase, Mat("Metal", Color.White), tankPos);
        var water = new ShapeBuilder().Cylinder(Vector3.Zero, 0.85f, 0.85f, 0.2f, 20, Hex("#3d8fd6"), Hex("#7cc4f2")).Build("Water");
        var rise = new Vector3[water.vertexCount];
        var wv = water.Vertices;
        // One offset per vertex, caps included: those at y 0.2 rise by 1.9 and those at 0 stay, so
        // the water stretches from 0.2 to 2.1 high instead of moving up.
        for (int i = 0; i < rise.Length; i++) rise[i] = wv[i].Y > 0.1f ? new Vector3(0, 1.9f, 0) : Vector3.Zero;
        // BlendShapePulse drives shape index 0, so this has to stay the first shape added.
        water.AddBlendShape(new BlendShape("Fill", rise));
        var waterObj = new SceneObject("Water");
        // Starts 0.02 above the tank base and, when full, reaches 0.32 + 2.1 = 2.42, below the
        // glass top at 2.7.
        waterObj.transform.localPosition = tankPos + new Vector3(0, 0.32f, 0);
        var skinned = waterObj.AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = water;
        skinned.sharedMaterial = new Material("Water") { shading = Shading.Smooth, color = new Color(1, 1, 1, 0.8f), blend = BlendMode.Transparent };
        waterObj.AddComponent<BlendShapePulse>();
        waterObj.transform.SetParent(root.transform, false);
        var glass = new ShapeBuilder().Cylinder(Vector3.Zero, 0.95f, 0.95f, 2.4f, 24, Hex("#cfeeff")).Build("Glass");
        var glassMat = new Material("Glass") { color = new Color(0.85f, 0.95f, 1f, 0.28f), blend = BlendMode.Transparent, shading = Shading.Smooth, castShadows = false };
        Prop(root, "Glass", glass, glassMat, tankPos + new Vector3(0, 0.3f, 0));
    }

    private static void BuildEffects(SceneObject root)
    {
        // Fountain: alpha-blended droplets under gravity.
        var fountain = new SceneObject("Fountain");
        fountain.transform.localPosition = new Vector3(-2.5f, 0.1f, 16f);
        // Turns local +z to point up. The up hint is Z because a Y hint would be parallel to the
        // direction looked along.
        fountain.transform.localRotation = MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        var basin = new ShapeBuilder().Cylinder(Vector3.Zero, 1.4f, 1.5f, 0.5f, 16, Hex("#cfc8bb")).Build("Basin");
        Prop(root, "Basin", basin, Mat("Stone", Color.White), new Vector3(-2.5f, 0f, 16f));
        var ps = fountain.AddComponent<ParticleSystem>();
        ps.startColor = Hex("#d6f0ff") with { a = 0.85f };
        ps.startSpeed = 6f; ps.startLifetime = 1.3f; ps.startSize = 0.28f; ps.gravityModifier = 0.9f;
        // 70 a second, each living 1.3 seconds, is about 91 droplets at once, inside the cap of
        // 160.
        ps.rateOverTime = 70f; ps.shapeAngle = 12f; ps.shapeRadius = 0.15f; ps.maxParticles = 160; ps.endSizeMultiplier = 1.8f;
        ps.material = new Material("Droplets") { blend = BlendMode.Transparent };
        fountain.transform.SetParent(root.transform, false);

        // Sparks: additive bursts from a lamp head.
        var sparks = new SceneObject("Sparks");
        sparks.transform.localPosition = new Vector3(-4.8f, 4.1f, 10f);
        var sp = sparks.AddComponent<ParticleSystem>();
        sp.startColor = Hex("#ffb347"); sp.startSpeed = 3f; sp.startLifetime = 0.8f; sp.startSize = 0.18f;
        sp.gravityModifier = 0.6f; sp.rateOverTime = 25f; sp.shape = ParticleShape.Sphere; sp.shapeRadius = 0.2f;
        // The steady rate keeps about 25 × 0.8 = 20 sparks alive; the burst adds 30 on top.
        sp.bursts.Add(new ParticleBurst(0f, 30)); sp.duration = 1.5f; sp.endSizeMultiplier = 0.3f;
        sp.material = new Material("Sparks") { blend = BlendMode.Additive };
        sparks.transform.SetParent(root.transform, false);

        // A drone circling the street with a trail behind it.
        var drone = new SceneObject("Drone");
        var droneMesh = new ShapeBuilder().Sphere(Vector3.Zero, 0.25f, 8, 12, Hex("#ffd166")).Build("Drone");
        drone.AddComponent<MeshFilter>().sharedMesh = droneMesh;
        drone.AddComponent<MeshRenderer>().sharedMaterial = new Material("Drone") { shading = Shading.Smooth, emission = new Color(0.25f, 0.18f, 0f) };
        var flight = drone.AddComponent<CircleFlight>();
        // CircleFlight sets the position from this centre each frame, so the drone is given no
        // start position. The radius takes it from x −3 to 4, between the lamp rows at ±5.6.
        flight.center = new Vector3(0.5f, 3.2f, 12f); flight.radius = 3.5f;
        var trail = drone.AddComponent<TrailRenderer>();
        // At the default 1.2 radians a second, 1.2 seconds of trail covers 1.44 radians, about 5
        // units of the circle.
        trail.time = 1.2f; trail.startWidth = 0.35f; trail.endWidth = 0f;
        trail.startColor = Hex("#ffe08a"); trail.endColor = Hex("#ff7b54") with { a = 0f };
        trail.material = new Material("Trail") { blend = BlendMode.Additive };
        drone.transform.SetParent(root.transform, false);
    }
}
