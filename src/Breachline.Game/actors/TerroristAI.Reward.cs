/*
 * Shows a reward marker for a moment when an enemy dies, using one routine object per enemy.
 * OnDead starts it through rewardOnEnimiDead, which calls Begin to rewind the steps; MoveNext then
 * shows the marker, waits, and hides it.
 */
using Breachline.Engine;

namespace Breachline.Game;

public partial class TerroristAI
{
    /// <summary>
    /// Shorter than the 2 seconds OnDead leaves before destroying the enemy that runs the routine,
    /// so the hiding step comes first.
    /// </summary>
    static readonly WaitForSeconds RewardWait = new(1f);

    // Made with the enemy: its death then starts the reward without making an object.
    [NonSerialized] readonly RewardOnEnimiDead _reward;

    public TerroristAI() => _reward = new RewardOnEnimiDead(this);

    /// <summary>Outside free mode: shows the level controller's reward marker for a second.</summary>
    sealed class RewardOnEnimiDead(TerroristAI enemy) : Routine(enemy)
    {
        int _step;
        GameObject _marker;

        public RewardOnEnimiDead Begin()
        {
            _step = 0;
            _marker = null;
            Current = null;
            return this;
        }

        public override bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    // Set to finished before the checks, so an early exit stays ended; only a
                    // shown marker moves on to step 1.
                    _step = 2;
                    if (PlayerPrefs.GetInt(SavedKeys.freemode) != 0) return false;
                    var controller = enemy.gameplayController;
                    _marker = controller != null ? controller.enimiDeadReward : null;
                    if (_marker == null) return false;
                    _marker.SetActive(true);
                    _step = 1;
                    Current = RewardWait;
                    return true;
                case 1:
                    _step = 2;
                    Current = null;
                    // The marker may have been destroyed during the wait.
                    if (_marker != null) _marker.SetActive(false);
                    _marker = null;
                    return false;
                default:
                    return false;
            }
        }
    }
}
