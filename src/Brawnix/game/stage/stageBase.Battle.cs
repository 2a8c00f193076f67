/*
 * Carries the stage through a battle: startBattleStep picks the work for a step, and that work
 * moves the battle on through mgrGame.setBattleStep. The timer of prepare leads to step1, the end
 * of the layout sequence to step2, and a settled enemy to step3, which announces that the battle
 * is ready. The handlers of step3, step4 and step6 set no further step themselves. Step7 undoes
 * the layout and, after a closing delay, sets the step back to unknown. Delayed callbacks check
 * that the stage still exists, and those that advance a battle also check its step, because it may
 * have changed while they waited.
 */
using System.Numerics;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Animation;
using Brawnix.Engine.Scene;
using Brawnix.Engine.Tweens;
using Brawnix.game.avatar;
using Brawnix.services;

namespace Brawnix.game.stage;

/// <summary>The battle sequence: each step's start runs once, some steps move on by themselves.</summary>
public partial class stageBase
{
    public const string WIN_STATE_NAME = "shengli";
    public const string LOSE_STATE_NAME = "shibai";

    /// <summary>
    /// Held so that a new prepare step or the end of the battle can stop a countdown still running.
    /// </summary>
    private Timer? prepareTimer;

    private baseAvatar? enemyCache;

    /// <summary>The enemy's avatar while a battle holds one.</summary>
    public baseAvatar? enemyAvatar()
    {
        // The cached avatar counts only while it sits under enemyObject: endBattle detaches it for
        // the pool, and the next battle may bring another one.
        if (enemyCache is { Exists: true } cached && enemyObject != null && cached.Transform.IsChildOf(enemyObject.Transform))
        {
            return cached;
        }

        enemyCache = enemyObject?.GetComponentInChildren<baseAvatar>(true);
        return enemyCache;
    }

    /// <summary>Battle entry from the main screen; refused during a battle and while a sale is running.</summary>
    private void onTouchBattle()
    {
        if (mgrGame.currBattleStep != 0 || mgrGame.bSellingMuscle || !saleCompleted)
        {
            return;
        }

        // Hidden only after the checks, so a refused touch leaves the height markers as they were.
        setShown(maxHeightHolderObject, false);
        setShown(currHeightHolderObject, false);
        mgrGame.prepareBattle();
    }

    /// <summary>
    /// A step without a case here, such as unknown, starts nothing.
    /// </summary>
    private void startBattleStep(int step)
    {
        switch (step)
        {
            case BATTLE_STEP_TYPE.prepare:
                prepareTimer?.stop();

                // Leaving the preview within these 0.2 s wins: move on only from step 101.
                prepareTimer = Timer.callLater(0.2f, () =>
                {
                    if (Exists && mgrGame.currBattleStep == BATTLE_STEP_TYPE.prepare)
                    {
                        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step1);
                    }
                }, this);
                break;
            case BATTLE_STEP_TYPE.step1:
                startBattleLayout();
                break;
            case BATTLE_STEP_TYPE.step2:
                // Drops the scenery sequences of step1 before the enemy arrives; the role and
                // camera tweens are not in that list and run on.
                killBattleSequences();
                placeEnemy();
                break;
            case BATTLE_STEP_TYPE.step3:
                setShown(enemyLoadingObject, false);
                QXEventDispatcher.DispatchEvent(EventName.MSG_BATTLE_READY_COMPLETED);
                break;
            case BATTLE_STEP_TYPE.step4:
                setShown(battleBgObject, false);
                break;
            case BATTLE_STEP_TYPE.step6:
                playResultPoses();
                break;
            case BATTLE_STEP_TYPE.step7:
                endBattle();
                break;
        }
    }

    /// <summary>
    /// Needs the role, the scenery and the camera, since the move to step2 hangs on a sequence
    /// built here.
    /// </summary>
    private void startBattleLayout()
    {
        if (mainRole == null || contentObject == null || mainCameraObject == null)
        {
            return;
        }

        stopGrowth();
        var onTreadmill = treadmillObjectPlayer is { ActiveSelf: true };
        if (onTreadmill)
        {
            // The enemy gets a treadmill only if the player's is showing. settleEnemy later reads
            // the active state of the enemy's treadmill to choose between running and idling.
            setShown(treadmillObjectEnemy, true);
            if (enemyObject != null)
            {
                enemyObject.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
            }
        }

        setShown(enemyObject, true);
        if (battleBgObject != null)
        {
            setShown(battleBgObject, true);
            // Yaw comes first and in radians, so this starts the background at 10 degrees; the
            // tween at the end of the method turns it on from there.
            battleBgObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(10f * MathF.PI / 180f, 0, 0);
        }

        setShown(enemyLoadingObject, true);
        // The player enters the battle in the shape for zero increased height and at scale one;
        // endBattle derives both again from the current height.
        playerAvatar?.setBodyShapeValue(getAvatarBlendShapeValue(0));

        var role = mainRole.Transform;
        // Earlier tweens go first, or they would keep writing to the same transform against the
        // new ones.
        killTweens(mainRole);
        role.TweenScale(Vector3.One, 0.4f);
        role.TweenLocalMove(role.LocalPosition with { X = BATTLE_ROLE_X_OFFSET }, 0.4f);
        role.TweenLocalRotate(new Vector3(0, -8, 0), 0.4f);
        if (treadmillObjectPlayer != null)
        {
            var tp = treadmillObjectPlayer.Transform;
            Tween.Kill(tp);
            tp.TweenLocalMove(tp.LocalPosition with { X = BATTLE_ROLE_X_OFFSET }, 0.4f);
            tp.TweenLocalRotate(new Vector3(0, -8, 0), 0.4f);
        }

        killTweens(contentObject);
        var scenery = contentObject.Transform;
        // Two sequences share the scenery. The first moves it for 0.8 s and turns it during the
        // first 0.4 s; the second waits out that turn, turns it back by 0.8 s and fires its
        // callback at 0.9 s, after the move has ended.
        var a = Tween.Sequence();
        a.Append(scenery.TweenLocalMove(Vector3.Zero, 0.8f));
        a.Join(scenery.TweenLocalRotate(new Vector3(0, 5, 0), 0.4f));
        var b = Tween.Sequence();
        b.AppendInterval(0.4f);
        b.Append(scenery.TweenLocalRotate(Vector3.Zero, 0.4f));
        b.AppendInterval(0.1f);
        b.AppendCallback(() =>
        {
            // Without the step check, a battle that had already gone elsewhere would be pulled
            // back to step2.
            if (Exists && mgrGame.currBattleStep == BATTLE_STEP_TYPE.step1)
            {
                mgrGame.setBattleStep(BATTLE_STEP_TYPE.step2);
            }
        });
        battleTempSeqList.Add(a);
        battleTempSeqList.Add(b);

        killTweens(mainCameraObject);
        mainCameraObject.Transform.TweenMove(mainCameraObjectOriginPos, 0.8f).SetEase(Ease.Linear);
        if (mainRoleInnerObject != null)
        {
            mainRoleInnerObject.Transform.LocalScale = Vector3.One;
        }

        if (enemyObject != null)
        {
            // The enemy side is put at the mirrored offset at once, while the player's side glides
            // to its own.
            enemyObject.Transform.LocalPosition = enemyObject.Transform.LocalPosition with { X = -BATTLE_ROLE_X_OFFSET };
        }

        if (treadmillObjectEnemy != null)
        {
            treadmillObjectEnemy.Transform.LocalPosition = treadmillObjectEnemy.Transform.LocalPosition with { X = -BATTLE_ROLE_X_OFFSET };
        }

        if (battleBgObject != null)
        {
            Tween.Kill(battleBgObject.Transform);
            battleBgObject.Transform.TweenLocalRotate(new Vector3(0, 3.931f, 0), 0.4f).SetEase(Ease.Linear);
        }
    }

    private void placeEnemy()
    {
        var id = mgrGame.getAvatarId();
        var row = db.get_avatar_template_db(baseAvatar.key(id));
        var pooled = Pool.Inst.getByKey<GameObject>(mgrGame.getAvatarObjectPoolKey(id), false);
        // An avatar can be destroyed while it lies in the pool, so dead entries are taken out
        // until a live one turns up or the pool gives null.
        while (pooled != null && !pooled.Exists)
        {
            pooled = Pool.Inst.getByKey<GameObject>(mgrGame.getAvatarObjectPoolKey(id), false);
        }

        if (pooled != null)
        {
            settleEnemy(pooled, id);
            return;
        }

        mgrDownload.reloadRes<GameObject>(row?.prefab ?? "", template =>
        {
            // The load may finish after the battle has moved on, and an enemy settled then would
            // force the step to step3. The template is only checked for null; the new holder
            // learns which avatar it is from the struct set in settleEnemy.
            if (!Exists || template == null || mgrGame.currBattleStep != BATTLE_STEP_TYPE.step2 || enemyObject == null)
            {
                return;
            }

            var holder = new GameObject("enemyAvatar", enemyObject.Transform);
            holder.AddComponent<baseAvatar>();
            settleEnemy(holder, id);
        });
    }

    /// <summary>
    /// Pooled and newly made avatars both end here. The local pose is reset after the parent
    /// change, so nothing remains of where a reused one stood.
    /// </summary>
    private void settleEnemy(GameObject avatarObject, int id)
    {
        if (enemyObject == null)
        {
            return;
        }

        enemyObject.Transform.LocalScale = Vector3.One;
        avatarObject.Transform.SetParent(enemyObject.Transform, false);
        avatarObject.SetActive(true);
        avatarObject.Transform.LocalPosition = Vector3.Zero;
        avatarObject.Transform.LocalScale = Vector3.One;
        avatarObject.Transform.LocalRotation = Quaternion.Identity;
        setHandLayerWeights(enemyObject.GetComponentInChildren<Animator>(true), 1f);
        var t = speedTime(mgrGame.enemyUsingSpeedLevel);
        // Makes the enemy's added lifting time a random share of half its speedTime: with t = 2
        // and n = 20 it is 2 * 0.5 * 20 / 100 = 0.2. Results under 0.01 are raised to 0.01.
        var n = Tools.random(1, 39);
        var avatar = avatarObject.GetComponent<baseAvatar>();
        if (avatar != null)
        {
            // A reused avatar may still hold the time of an earlier battle.
            avatar.lastLiftingTime = 0;
            avatar.setAvatarStruct(new AvatarStruct
            {
                avatarId = id,
                bEnemy = true,
                liftingSpeedLevel = mgrGame.enemyUsingSpeedLevel,
                liftingItemLevel = mgrGame.enemyUsingItemLevel,
                liftingAppendTime = MathF.Max(0.01f, t * 0.5f * n / 100f),
            });
            avatar.setBodyShapeValue(0);
            if (treadmillObjectEnemy is { ActiveSelf: true })
            {
                avatar.playRun();
            }
            else
            {
                avatar.playIdle();
            }
        }

        mgrGame.setBattleStep(BATTLE_STEP_TYPE.step3);
    }

    /// <summary>
    /// Spaces the enemy by both scales: x is the offset times (1 - player scale - enemy scale). At
    /// scale one each that is minus the offset; with the player at 1.5 it is -1.5 times the offset,
    /// so growth on either side pushes the enemy further out. Positions are written only when x
    /// differs.
    /// </summary>
    private void keepEnemyBeside()
    {
        if (enemyObject == null || mainRole == null)
        {
            return;
        }

        var p = enemyObject.Transform.LocalPosition;
        var x = BATTLE_DOING_ROLE_X_OFFSET - ((BATTLE_DOING_ROLE_X_OFFSET * mainRole.Transform.LocalScale.X) + (BATTLE_DOING_ROLE_X_OFFSET * MathF.Abs(enemyObject.Transform.LocalScale.X)));
        if (p.X != x)
        {
            enemyObject.Transform.LocalPosition = p with { X = x };
        }

        if (treadmillObjectEnemy is { ActiveSelf: true })
        {
            var tp = treadmillObjectEnemy.Transform.LocalPosition;
            if (tp.X != x)
            {
                treadmillObjectEnemy.Transform.LocalPosition = tp with { X = x };
            }
        }
    }

    private void playResultPoses()
    {
        // A tie counts as a win for the player, and the enemy is given the opposite pose.
        var win = mgrGame.currBattleMuscle >= mgrGame.enemyIncomeMuscle;
        var mine = playerAvatar?.getAnimator();
        var theirs = enemyAvatar()?.getAnimator();
        // The hand layers are faded out so they do not cover the result pose; endBattle sets them
        // back to 1.
        setHandLayerWeights(mine, 0f);
        setHandLayerWeights(theirs, 0f);
        mine?.Play(win ? WIN_STATE_NAME : LOSE_STATE_NAME);
        theirs?.Play(win ? LOSE_STATE_NAME : WIN_STATE_NAME);
        playerAvatar?.getHeadScript()?.playAni(win ? WIN_STATE_NAME : LOSE_STATE_NAME);
        enemyAvatar()?.getHeadScript()?.playAni(win ? LOSE_STATE_NAME : WIN_STATE_NAME);
    }

    private void endBattle()
    {
        prepareTimer?.stop();
        killTweens(mainRole);
        killTweens(enemyObject);
        killTweens(contentObject);
        killTweens(mainCameraObject);
        killTweens(battleBgObject);
        killTweens(treadmillObjectPlayer);
        killTweens(treadmillObjectEnemy);
        setHandLayerWeights(playerAvatar?.getAnimator(), 1f);
        // Fetched before the avatar is detached below, because the lookup searches under
        // enemyObject.
        var enemy = enemyAvatar();
        setHandLayerWeights(enemy?.getAnimator(), 1f);
        killBattleSequences();
        stopGrowth();

        if (enemy != null)
        {
            // Stored under the avatar's own id, the same kind of key placeEnemy asks for, so a
            // later battle with this avatar can reuse it.
            Pool.Inst.putByKey(mgrGame.getAvatarObjectPoolKey(enemy.getAvatarId()), enemy.GameObject);
            enemy.GameObject.Transform.SetParent(null, false);
            enemy.GameObject.SetActive(false);
        }

        setShown(battleBgObject, false);
        // This one height drives the body shape, role scale, scenery offset and camera target, so
        // they all return to matching places.
        var i = mgrGame.getCurrIncreasedHeight(true);
        playerAvatar?.setBodyShapeValue(getAvatarBlendShapeValue(i));
        if (mainRole != null)
        {
            var role = mainRole.Transform;
            role.TweenScale(new Vector3(avatarScaleAt(i)), 0.5f);
            role.TweenLocalMove(role.LocalPosition with { X = 0 }, 0.3f);
            role.TweenLocalRotate(Vector3.Zero, 0.3f);
        }

        if (treadmillObjectPlayer != null)
        {
            var tp = treadmillObjectPlayer.Transform;
            tp.TweenLocalMove(tp.LocalPosition with { X = 0 }, 0.3f);
            tp.TweenLocalRotate(Vector3.Zero, 0.3f);
        }

        if (contentObject != null)
        {
            var scenery = contentObject.Transform;
            var a = Tween.Sequence();
            a.Append(scenery.TweenLocalMove(contentOffsetAt(i), 0.5f));
            a.Join(scenery.TweenLocalRotate(Vector3.Zero, 0.3f));
            battleTempSeqList.Add(a);
        }

        mainCameraObject?.Transform.TweenMove(cameraTargetAt(i), 0.5f);
        // Closes after 0.3 + 0.2 + 0.3 = 0.8 s, or 0.6 s without scenery; either way the restoring
        // tweens, at most 0.5 s long, have had their time.
        var close = Tween.Sequence();
        close.AppendInterval(0.3f);
        if (contentObject != null)
        {
            close.Append(contentObject.Transform.TweenLocalRotate(Vector3.Zero, 0.2f));
        }

        close.AppendInterval(0.3f);
        close.AppendCallback(() =>
        {
            if (!Exists)
            {
                return;
            }

            // The step is reset before the event goes out, so listeners already see the battle as
            // closed.
            mgrGame.setBattleStep(BATTLE_STEP_TYPE.unknown);
            adaptMarkers(avatarScaleAt(mgrGame.getCurrIncreasedHeight(false)));
            QXEventDispatcher.DispatchEvent(EventName.MSG_CLOSE_PREVIEW_BATTLE);
        });
        battleTempSeqList.Add(close);

        if (mainRoleInnerObject != null)
        {
            mainRoleInnerObject.Transform.LocalScale = Vector3.One;
        }

        // The enemy side disappears at once, while the step stays at its battle value until the
        // closing sequence ends.
        setShown(enemyObject, false);
        setShown(treadmillObjectEnemy, false);
        setShown(enemyLoadingObject, false);
        if (treadmillObjectPlayer is { ActiveSelf: true })
        {
            playerAvatar?.playRun();
        }
    }

    /// <summary>
    /// endBattle calls this before it adds its own sequences, which would otherwise be killed as
    /// well.
    /// </summary>
    private void killBattleSequences()
    {
        for (var i = battleTempSeqList.Count - 1; i >= 0; i--)
        {
            battleTempSeqList[i].Kill();
        }

        battleTempSeqList.Clear();
    }

    /// <summary>
    /// Sets layers 1 and 2 where the animator has them and leaves layer 0 alone; a null animator is
    /// accepted, so callers need not check for a missing avatar.
    /// </summary>
    private static void setHandLayerWeights(Animator? animator, float weight)
    {
        if (animator == null)
        {
            return;
        }

        if (animator.LayerCount > 1)
        {
            animator.SetLayerWeight(1, weight);
        }

        if (animator.LayerCount > 2)
        {
            animator.SetLayerWeight(2, weight);
        }
    }
}
