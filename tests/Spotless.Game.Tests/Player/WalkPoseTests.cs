/*
 * Checks the procedural walk pose on a bare figure made of a body, two arms and two legs. The
 * figure has no movement component, so the animator values Speed and Game stay as a test sets
 * them, and the pose reads them on each tick. Results are measured as swing angles relative to
 * each limb's rest rotation, either as peaks over a run of frames or at a single moment.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Player;

namespace Spotless.Game.Tests.Player;

public class WalkPoseTests
{
    private sealed class Figure : IDisposable
    {
        public readonly GameHost Host = new();
        public readonly Animator Animator;
        public readonly WalkPose Pose;
        public readonly Transform LeftLeg, RightLeg, LeftArm, RightArm, Body;

        public Figure()
        {
            var root = SceneObject.Create("Player");
            Animator = root.AddComponent<Animator>();
            Body = SceneObject.Create("Body", root.transform).transform;
            Body.localPosition = new Vector3(0, 0.9f, 0);
            LeftArm = SceneObject.Create("LeftArm", Body).transform;
            RightArm = SceneObject.Create("RightArm", Body).transform;
            LeftLeg = SceneObject.Create("LeftLeg", root.transform).transform;
            RightLeg = SceneObject.Create("RightLeg", root.transform).transform;
            RightLeg.localRotation = MathUtil.Euler(new Vector3(0, 0, 5)); // an authored rest pose is kept
            Pose = (WalkPose)root.AddComponent(new WalkPose
            {
                body = Body, leftArm = LeftArm, rightArm = RightArm, leftLeg = LeftLeg, rightLeg = RightLeg,
            });
            // The limbs are placed, turned and assigned before this first tick, so the pose starts
            // from their authored rest rotations.
            Host.Tick(0f);
        }

        /// <summary>Forward swing of a limb's lower end from its rest pose, in degrees.</summary>
        public static float Swing(Transform limb, Quaternion rest)
        {
            // A hanging limb points along −y. Removing the rest rotation leaves only the swing:
            // (0, −1, 0) gives 0°, and (0, −0.87, 0.5) gives about 30° forward.
            var d = Vector3.Transform(-Vector3.UnitY, Quaternion.Inverse(rest) * limb.localRotation);
            return MathF.Atan2(d.Z, -d.Y) * MathUtil.Rad2Deg;
        }

        /// <summary>The largest forward swing of each limb over <paramref name="frames"/> frames.</summary>
        public (float left, float right, float leftArm) Peaks(int frames, float dt = 1f / 60f)
        {
            // Starting from the lowest value lets the first sample count even when it is negative,
            // as for a limb that only swings back.
            float l = float.MinValue, r = float.MinValue, a = float.MinValue;
            var rightRest = MathUtil.Euler(new Vector3(0, 0, 5));
            for (int i = 0; i < frames; i++)
            {
                Host.Tick(dt);
                l = MathF.Max(l, Swing(LeftLeg, Quaternion.Identity));
                r = MathF.Max(r, Swing(RightLeg, rightRest));
                a = MathF.Max(a, Swing(LeftArm, Quaternion.Identity));
            }
            return (l, r, a);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_still_figure_keeps_its_legs_at_rest()
    {
        using var f = new Figure();
        // The arm peak is dropped because breathing can move the arms of a still figure.
        var (l, r, _) = f.Peaks(120);
        Assert.Equal(0f, l, 3);
        Assert.Equal(0f, r, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Walking_swings_the_legs_in_opposition_with_a_stride_that_grows_with_the_blend(float speed)
    {
        using var f = new Figure();
        f.Animator.SetFloat("Speed", speed);
        f.Pose.breathRate = 0f; // hold the breath so the swing alone shows
        // 2 s of frames, long enough for each limb to reach its forward peak.
        var (l, r, a) = f.Peaks(120);
        float expected = f.Pose.legSwing * speed;
        // Precision 0 compares whole degrees, since sampled frames can fall just beside the true
        // peak.
        Assert.Equal(expected, l, 0);
        Assert.Equal(expected, r, 0);
        Assert.Equal(f.Pose.armSwing * speed, a, 0);
        // Left leg forward while the right one is back, and the left arm swings with the right leg.
        f.Host.Tick(1f / 60f);
        float left = Figure.Swing(f.LeftLeg, Quaternion.Identity);
        float right = Figure.Swing(f.RightLeg, MathUtil.Euler(new Vector3(0, 0, 5)));
        float arm = Figure.Swing(f.LeftArm, Quaternion.Identity);
        Assert.Equal(-left, right, 2);
        // Close to the crossing through rest the sign means little, so an arm within half a degree
        // passes.
        Assert.True(MathF.Sign(arm) == MathF.Sign(right) || MathF.Abs(arm) < 0.5f);
    }

    [Fact]
    public void Play_raises_the_arms_to_carry_the_nozzle()
    {
        using var f = new Figure();
        f.Animator.SetBool("Game", true);
        f.Pose.breathRate = 0f;
        // One second lets the arms rise fully. With Speed at 0 and the breath held, nothing else
        // adds to the angle.
        f.Host.Tick(60, 1f / 60f);
        Assert.Equal(f.Pose.carryArms, Figure.Swing(f.LeftArm, Quaternion.Identity), 1);
        Assert.Equal(f.Pose.carryArms, Figure.Swing(f.RightArm, Quaternion.Identity), 1);
    }

    [Fact]
    public void A_disabled_animator_freezes_the_pose()
    {
        using var f = new Figure();
        f.Animator.SetFloat("Speed", 1f);
        f.Host.Tick(10, 1f / 60f);
        // Taken in mid-stride with Speed still at 1, so a pose that kept running would differ ten
        // frames later.
        var frozen = f.LeftLeg.localRotation;
        f.Animator.enabled = false;
        f.Host.Tick(10, 1f / 60f);
        Assert.Equal(frozen, f.LeftLeg.localRotation);
    }
}
