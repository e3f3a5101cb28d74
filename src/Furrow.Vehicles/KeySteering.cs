namespace Furrow.Vehicles;

/// <summary>
/// Turns steering that is all or nothing (a key, a pad button, an on-screen arrow) into a wheel that moves as
/// a driver's hands would: it starts slowly, speeds up, and settles gently at the lock; let go, it comes back to
/// the centre a little faster and settles there the same way. The faster the vehicle goes, the slower the
/// wheel turns, so a short tap at speed nudges the heading instead of throwing the vehicle round, while a key
/// held down still reaches the lock.
/// </summary>
public sealed class KeySteering
{
    /// <summary>How far along its travel from centre to lock the wheel is, -1 to 1, before easing.</summary>
    private float _travel;

    /// <summary>The steering asked for now, -1 (left) to 1 (right), eased.</summary>
    public float Value => MathF.CopySign(Ease(MathF.Abs(_travel)), _travel);

    public void Reset() => _travel = 0f;

    /// <summary>Moves the wheel one step toward where the keys hold it.</summary>
    /// <param name="held">-1 left, 0 neither (or both), 1 right.</param>
    /// <param name="rate">Share of the whole travel per second, toward the lock.</param>
    /// <param name="returnRate">Share per second back toward (and through) the centre.</param>
    public float Step(float held, float rate, float returnRate, float dt)
    {
        held = Math.Clamp(held, -1f, 1f);
        // Toward the centre (letting go, or the other key) is the quicker move, as hands let the wheel run back.
        var towardCentre = held == 0f || MathF.Sign(held) != MathF.Sign(_travel);
        var step = (towardCentre ? MathF.Max(rate, returnRate) : rate) * dt;
        _travel = _travel < held ? MathF.Min(held, _travel + step) : MathF.Max(held, _travel - step);
        return Value;
    }

    /// <summary>Smoothstep: flat at both ends, so the wheel eases out of the centre and into the lock.</summary>
    private static float Ease(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
