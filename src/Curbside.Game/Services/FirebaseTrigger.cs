using Curbside.Game.Core;
using Curbside.Game.Jobs;
using Curbside.Platform.Physics;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Services;

/// <summary>
/// A trigger volume that reports to analytics when the player's car drives into it: the event "TriggerEnter" with
/// the volume's <see cref="TriggerName"/> as the parameter name and the player's level as its value.
/// </summary>
public sealed class FirebaseTrigger : Component
{
    public string TriggerName = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != PickupNPC.PlayerBodyName) return;
        int level = GameManager.CalculateLevel(GameManager.instance?.PlayerStats?.CurrentXP ?? 0);
        GameAnalytics.LogEvent(Run, "TriggerEnter", TriggerName, level.ToString());
        Run.Log.Info("TriggerEnter " + TriggerName + level);
    }
}
