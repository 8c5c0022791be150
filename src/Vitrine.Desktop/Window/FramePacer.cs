using Raylib_cs;

namespace Vitrine.Desktop.Window;

/// <summary>60 frames a second while anything moves, and for a moment after; fewer when the screen is still.</summary>
public sealed class FramePacer
{
    public const int ActiveRate = 60, IdleRate = 15;
    private const double Linger = 1.0;
    private double lastActivity = double.NegativeInfinity;
    private int rate;

    public int Rate => rate;

    public void Update(bool active)
    {
        double now = Raylib.GetTime();
        if (active) lastActivity = now;
        int wanted = now - lastActivity < Linger ? ActiveRate : IdleRate;
        if (wanted == rate) return;
        rate = wanted;
        Raylib.SetTargetFPS(rate);
    }
}
