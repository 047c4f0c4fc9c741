using System.Numerics;

namespace Spotless.Engine;

public sealed partial class ParticleSystem
{
    private const float Gravity = 9.81f;

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || _particles is null) return;
        Age(dt);
        if (_emitting) EmitOverTime(dt);
        if (!_emitting && _count == 0) _playing = false;
    }

    private void Age(float dt)
    {
        var p = _particles!;
        var g = new Vector3(0f, -Gravity * gravityModifier * dt, 0f);
        float keep = damping >= 1f ? 1f : MathF.Pow(Math.Clamp(damping, 0f, 1f), dt);
        int i = 0;
        while (i < _count)
        {
            ref var q = ref p[i];
            q.age += dt;
            if (q.age >= q.lifetime)
            {
                // Swap-remove: order among particles does not matter (transparent ones are sorted when drawn).
                p[i] = p[--_count];
                continue;
            }
            q.velocity = (q.velocity + g) * keep;
            q.position += q.velocity * dt;
            i++;
        }
    }

    private void EmitOverTime(float dt)
    {
        var l2w = transform.localToWorldMatrix;
        var rot = transform.rotation;
        float start = _cycleTime;
        float end = start + dt;
        float cycle = MathF.Max(duration, 1e-3f);

        // Work through the step one cycle at a time so a long step cannot skip a cycle's bursts.
        while (true)
        {
            float segEnd = MathF.Min(end, cycle);
            float span = segEnd - start;
            if (span > 0f)
            {
                _emitDebt += rateOverTime * span;
                int n = (int)(_emitDebt + 1e-4f);
                _emitDebt -= n;
                for (int k = 0; k < n; k++) Spawn(l2w, rot);
            }
            while (_nextBurst < bursts.Count && bursts[_nextBurst].time <= segEnd)
            {
                if (bursts[_nextBurst].time >= 0f)
                    for (int k = 0; k < bursts[_nextBurst].count; k++) Spawn(l2w, rot);
                _nextBurst++;
            }
            if (end < cycle) { _cycleTime = end; return; }
            if (!looping)
            {
                _cycleTime = cycle;
                _emitting = false;
                return;
            }
            end -= cycle;
            start = 0f;
            _nextBurst = 0;
            if (end <= 0f) { _cycleTime = 0f; return; }
        }
    }

    private void Spawn(in Matrix4x4 l2w, Quaternion rot)
    {
        var p = _particles!;
        if (_count >= p.Length) return;
        Vector3 localPos, localDir;
        if (shape == ParticleShape.Sphere)
        {
            localDir = RandomUnitVector();
            localPos = localDir * shapeRadius * MathF.Cbrt(Next01());
        }
        else
        {
            // Uniform point on the base disc; direction tilted away from +z by up to the cone's half-angle.
            float a = Next01() * MathF.Tau;
            float r = MathF.Sqrt(Next01());
            var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            localPos = radial * (r * shapeRadius);
            float tilt = shapeAngle * MathUtil.Deg2Rad * r;
            localDir = Vector3.Normalize(radial * MathF.Sin(tilt) + new Vector3(0, 0, MathF.Cos(tilt)));
        }
        p[_count++] = new Particle
        {
            position = Vector3.Transform(localPos, l2w),
            velocity = Vector3.Transform(localDir, rot) * startSpeed,
            age = 0f,
            lifetime = MathF.Max(startLifetime, 1e-3f),
            startSize = startSize,
            startColor = startColor,
        };
    }

    /// <summary>Size of a particle now, following <see cref="endSizeMultiplier"/>.</summary>
    public float SizeOf(in Particle q) => q.startSize * MathUtil.LerpUnclamped(1f, endSizeMultiplier, q.normalizedAge);

    /// <summary>Colour of a particle now: start colour times the material's, faded when <see cref="fadeOut"/>.</summary>
    public Color ColorOf(in Particle q)
    {
        var c = q.startColor;
        if (material is not null) c *= material.color;
        if (fadeOut)
        {
            // Quick fade-in, long fade-out reads as a soft puff rather than a popping sprite.
            float t = q.normalizedAge;
            float alpha = MathF.Min(1f, t * 8f) * (1f - t);
            c = c.WithAlpha(c.a * alpha);
        }
        return c;
    }

    private float Next01()
    {
        // xorshift32: deterministic per system, no allocation.
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomUnitVector()
    {
        float z = Next01() * 2f - 1f;
        float a = Next01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
