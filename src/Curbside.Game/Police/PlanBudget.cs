using Curbside.Platform.Core;

namespace Curbside.Game.Police;

/// <summary>
/// How many pursuit paths may be planned in one frame, shared by every police car, so a full path search does not
/// run for every car every frame. A car refused in one frame asks again in the next.
/// </summary>
public sealed class PlanBudget : IEngineSystem
{
    /// <summary>Path searches allowed per frame over all police cars.</summary>
    public int PlansPerFrame { get; set; } = 1;

    private int _frame = -1;
    private int _used;

    /// <summary>Plans granted so far in the run.</summary>
    public long Granted { get; private set; }

    /// <summary>True (and one plan used up) when the budget of frame <paramref name="frame"/> has room.</summary>
    public bool TryTake(int frame)
    {
        if (frame != _frame)
        {
            _frame = frame;
            _used = 0;
        }
        if (_used >= PlansPerFrame) return false;
        _used++;
        Granted++;
        return true;
    }
}
