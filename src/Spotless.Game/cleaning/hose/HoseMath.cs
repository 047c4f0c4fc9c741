using System.Numerics;

namespace Spotless.Game.Cleaning.Hose;

internal static class HoseMath
{
    /// <summary>Unit vector along <paramref name="v"/>, or zero when it is 1e-5 long or shorter.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }
}
