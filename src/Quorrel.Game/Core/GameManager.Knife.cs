using Quorrel.Engine;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Core;

// The knife's side of the play flow: taking a knife from the pool, putting it back, and a miss.
public partial class GameManager
{
    private const string KnifePool = "Knife";

    /// <summary>Takes a knife of the named template from the pool and readies it, unless one is out already.</summary>
    public void SpawnKnifeObject(string name)
    {
        if (KnifeThrowBehavior is { } current && GameObject.IsAlive(current.gameObject)) return;
        KnifeThrowBehavior = null;
        var go = TakeFromPool(KnifePool, name, knife: true);
        if (go is not null)
        {
            go.SetActive(true);
            RaiseSpawnKnife();
            KnifeThrowBehavior = go.GetComponentInChildren<IKnife>();
            if (KnifeThrowBehavior is { } knife)
            {
                knife.SetSpeedBonus(countStreak > 2);
                (knife as IFlyingKnife)?.Init();
            }
        }
        if (prefs.GetInt(Keys.Of(LocalData.Tutorial)) != 0)
        {
            roundCount++;
        }
        else
        {
            timeTried += 1;
            Services.Analytics(scene).LogEvent(AnalyticsEvents.TutorialComplete, "timeTried", timeTried);
            prefs.SetInt(Keys.Of(LocalData.Tutorial), 1);
            prefs.Save();
        }
    }

    /// <summary>Sends the knife in play back to its pool, under the game object again, and forgets it.</summary>
    public void RestoreKnifeObject()
    {
        if (KnifeThrowBehavior is not { } knife) return;
        KnifeThrowBehavior = null;
        if (!GameObject.IsAlive(knife.gameObject)) return;
        // A knife that stuck rode on the board: take it off first, then the pool parks it with its idle knives.
        knife.gameObject.transform.SetParent(transform, worldPositionStays: false);
        scene.pools[KnifePool].Despawn(knife.gameObject);
    }

    /// <summary>
    /// A knife fell into the dead zone. The zone's acknowledgement is called at once for every report accepted;
    /// a miss costs the one life unless lives are endless, and a run with no life left is lost.
    /// </summary>
    public void OnDeadZoneTrigger(Action acknowledge)
    {
        if (KnifeThrowBehavior is not IFlyingKnife knife || !GameObject.IsAlive(knife.gameObject) || knife.isTriggerDeadZone || life < 1) return;
        acknowledge();
        timeTried += 1;
        if (!infinityLifeForAdmin && !infinityLifeForUser) life -= 1;
        knife.isTriggerDeadZone = true;
        knife.canControl = false;
        knife.canRotate = false;
        // Heard at once, free or not: the lose sting, if the run is over, comes later with its popup.
        scene.GetService<SoundManager>()?.PlaySFXMiss();
        RestoreKnifeObject();
        if (life != 0)
        {
            SpawnKnifeObject(nameKnife);
            return;
        }
        OnRunLost();
    }

    /// <summary>What a lost run does after the knife is gone: the board, achievements and the popups (handled elsewhere).</summary>
    partial void OnRunLost();
}
