/*
 * Dresses the lifter: swaps its skin, puts a lifting item in each hand and bends the body to a
 * value. A skin change goes from tryChangeSkinId through putSkinAway for the old skin to wearSkin,
 * which collects the new skin's hand points and meshes before onSkinReady applies speed, items and
 * body animation. Skins and items come from a pool first and are loaded when it has too few live
 * ones. The two loading flags make a request that arrives during a pending one return without
 * effect.
 */
using System.Numerics;
using Brawnix.data;
using Brawnix.Engine.Animation;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Rendering;
using Brawnix.Engine.Scene;
using Brawnix.Engine.Tweens;
using Brawnix.services;
using Brawnix.ui;

namespace Brawnix.game.avatar;

/// <summary>The skin, the items in its hands and the body shape.</summary>
public sealed partial class baseAvatar
{
    public const string WAIT_KEY = "preload_skin";

    /// <summary>
    /// Raised before the hands are emptied and lowered once pooled items are found or the load
    /// calls back; requests made in between are dropped, not queued.
    /// </summary>
    public bool bLoadingLiftingItem;
    public GameObject? rightLiftingItemObject;
    public GameObject? leftLiftingItemObject;
    /// <summary>
    /// Set when the change starts, before the items exist. It also names the pool the held items go
    /// back to, so it may change only after cleanLiftingItem.
    /// </summary>
    public int currLoadedLiftingObjectItemLevel = -1;

    public GameObject? rightGuandianObject;
    public GameObject? leftGuandianObject;
    /// <summary>
    /// Reference points for body values 0, 50 and 100; adaptGuandianPos only reads them and moves
    /// the two hand points above.
    /// </summary>
    public GameObject? rightGuandianObject0;
    public GameObject? leftGuandianObject0;
    public GameObject? rightGuandianObject50;
    public GameObject? leftGuandianObject50;
    public GameObject? rightGuandianObject100;
    public GameObject? leftGuandianObject100;

    /// <summary>
    /// Runs parallel to m_bsNameAll: entry i of both lists belongs to the same mesh, so they are
    /// rebuilt together.
    /// </summary>
    public List<DeformableMeshRenderer> skinnedMeshRenderers = [];
    public List<string> m_bsNameAll = [];
    /// <summary>
    /// Last value passed to SetBlendShapeValue; picks the place of the hand points.
    /// </summary>
    public float avatarBlendValue;

    /// <summary>
    /// Id of the skin worn or, during a load, of the one asked for; a failed load puts the former
    /// id back.
    /// </summary>
    public int curringUsingAvatarId;
    public bool bLoadingSkin;
    public GameObject? currUsingAvatarObject;
    /// <summary>
    /// Outlives a skin swap, so onSkinReady can resume running or idling on the new skin.
    /// </summary>
    public bool bBodyRun;

    /// <summary>
    /// Both belong to the worn skin and are null from putSkinAway until collectSkinData finds the
    /// next ones.
    /// </summary>
    private Animator? animator;
    private avatarHeadScript? headScript;

    /// <summary>The state machine of the worn skin (none without a skin).</summary>
    public Animator? getAnimator() => animator;

    public avatarHeadScript? getHeadScript() => headScript;

    /// <summary>
    /// The skin for which faceMesh was looked up. A failed lookup is remembered too, so a skin
    /// without a head is not searched again on each call.
    /// </summary>
    private GameObject? faceSkin;
    private MeshRenderer? faceMesh;

    /// <summary>
    /// The worn skin's head as a ball in the world (the middle of its mesh and half its height), for
    /// whatever must keep clear of the face or point at it; false without a skin or a head.
    /// </summary>
    public bool tryGetHead(out Vector3 centre, out float radius)
    {
        centre = default;
        radius = 0;
        var skin = currUsingAvatarObject;
        if (skin == null || !skin.Exists)
        {
            return false;
        }

        if (faceSkin != skin)
        {
            faceSkin = skin;
            faceMesh = skin.Transform.FindDeep("head")?.GameObject.GetComponentInChildren<MeshRenderer>(true);
        }

        var mesh = faceMesh?.RenderMesh;
        if (faceMesh == null || mesh == null || !faceMesh.Exists)
        {
            return false;
        }

        var world = faceMesh.Transform.LocalToWorldMatrix;
        // Two opposite corners are enough for the centre. The radius is half their difference in
        // world Y: corners at 1.5 and 1.9 give 0.2.
        var low = Vector3.Transform(mesh.BoundsMin, world);
        var high = Vector3.Transform(mesh.BoundsMax, world);
        centre = (low + high) * 0.5f;
        radius = MathF.Abs(high.Y - low.Y) * 0.5f;
        return true;
    }

    public void tryChangeSkinId(int avatarId)
    {
        if (bLoadingSkin)
        {
            return;
        }

        // The id is already worn, but the struct may carry new levels, so speed, items and
        // animation are applied again.
        if (avatarId == curringUsingAvatarId)
        {
            if (currUsingAvatarObject != null)
            {
                onSkinReady();
            }

            return;
        }

        // Kept for two uses: the old skin must return to the pool of its own id, and a failed load
        // must restore that id.
        var previousId = curringUsingAvatarId;
        curringUsingAvatarId = avatarId;
        bLoadingSkin = true;
        var pooled = Pool.Inst.getByKey<GameObject>(mgrGame.getSkinObjectPoolKey(avatarId) ?? "", false);
        // Objects destroyed while pooled are drawn and dropped until a live one turns up or the
        // pool is empty.
        while (pooled != null && !pooled.Exists)
        {
            pooled = Pool.Inst.getByKey<GameObject>(mgrGame.getSkinObjectPoolKey(avatarId) ?? "", false);
        }

        if (pooled != null)
        {
            // Must precede wearSkin: it detaches the old skin, whose hand points would otherwise
            // be found by the search by name.
            putSkinAway(previousId);
            pooled.Transform.SetParent(Transform, false);
            pooled.SetActive(true);
            placeAtZero(pooled.Transform);
            wearSkin(pooled);
            return;
        }

        var row = db.get_avatar_template_db(key(avatarId));
        Director.showWait(WAIT_KEY);

        // The current skin stays on until the new one is there, so a failed load can keep it.
        mgrDownload.reloadRes<GameObject>(row?.prefab ?? "", template =>
        {
            Director.hideWait(WAIT_KEY);
            // The avatar may have been destroyed during the load; then there is nothing left to
            // dress.
            if (!Exists)
            {
                return;
            }

            if (template == null)
            {
                Log.Error("baseAvatar: 皮肤加载失败 " + avatarId);
                // With the old id back and the flag lowered, the same skin can be requested again.
                curringUsingAvatarId = previousId;
                bLoadingSkin = false;
                return;
            }

            putSkinAway(previousId);
            var skin = GameObject.World!.Instantiate(template, Transform);
            placeAtZero(skin.Transform);
            wearSkin(skin);
        });
    }

    public void tryChangeLiftingItem(int itemLevel)
    {
        // Equal levels are skipped only while the right hand holds something; after a skin swap
        // the hands are empty and the same level is fitted anew.
        if (bLoadingLiftingItem || (itemLevel == currLoadedLiftingObjectItemLevel && rightLiftingItemObject != null))
        {
            return;
        }

        bLoadingLiftingItem = true;
        // Has to run before the level is overwritten, since the pool key is built from the old
        // level.
        cleanLiftingItem();
        currLoadedLiftingObjectItemLevel = itemLevel;
        if (avatarStruct != null)
        {
            // Keeps the struct in step, so that the next onSkinReady asks for this same item.
            avatarStruct.liftingItemLevel = itemLevel;
        }

        var row = db.get_lifting_item_db(key(itemLevel));
        var poolKey = mgrGame.getLiftingItemObjectPoolKey(itemLevel);
        var right = takeLive(poolKey);
        var left = takeLive(poolKey);
        // Both hands need an item. If the pool yields just one, it goes back below and both are
        // created from the loaded template.
        if (right != null && left != null)
        {
            bLoadingLiftingItem = false;
            // bCatchDown turns the right item by 180 degrees about X; the left one stays unturned.
            hold(right, rightGuandianObject, row?.bCatchDown == true);
            hold(left, leftGuandianObject, false);
            rightLiftingItemObject = right;
            leftLiftingItemObject = left;
            return;
        }

        if (right != null)
        {
            Pool.Inst.putByKey(poolKey, right);
        }

        var wanted = itemLevel;
        mgrDownload.reloadRes<GameObject>(row?.prefab ?? "", template =>
        {
            // Lowered before the checks, so a failed load leaves the hands empty but lets the same
            // level be tried again.
            bLoadingLiftingItem = false;
            if (!Exists || template == null || wanted != currLoadedLiftingObjectItemLevel)
            {
                return;
            }

            // The hand points are read now, not when the load began: if the skin was swapped
            // meanwhile, the items land in the new skin's hands.
            if (rightGuandianObject != null)
            {
                rightLiftingItemObject = GameObject.World!.Instantiate(template, rightGuandianObject.Transform);
                rightLiftingItemObject.Transform.LocalEulerAngles = row?.bCatchDown == true ? new Vector3(180, 0, 0) : Vector3.Zero;
            }

            if (leftGuandianObject != null)
            {
                leftLiftingItemObject = GameObject.World!.Instantiate(template, leftGuandianObject.Transform);
                leftLiftingItemObject.Transform.LocalEulerAngles = Vector3.Zero;
            }
        });
    }

    /// <summary>Returns the items in the hands to the pool, detached and hidden.</summary>
    public void cleanLiftingItem()
    {
        var poolKey = mgrGame.getLiftingItemObjectPoolKey(currLoadedLiftingObjectItemLevel);
        foreach (var item in new[] { rightLiftingItemObject, leftLiftingItemObject })
        {
            // Destroyed items are not pooled; both references are dropped either way.
            if (item is { Exists: true })
            {
                item.Transform.SetParent(null, false);
                item.SetActive(false);
                Pool.Inst.putByKey(poolKey, item);
            }
        }

        rightLiftingItemObject = null;
        leftLiftingItemObject = null;
    }

    /// <summary>The left hand (with its item) shows only with double-hand lifting.</summary>
    public void refreshGuandian()
    {
        var left = leftGuandianObject;
        if (left == null || avatarStruct == null)
        {
            return;
        }

        if (!avatarStruct.bDoubleHand)
        {
            if (left.ActiveSelf)
            {
                left.SetActive(false);
            }
        }
        else if (!left.ActiveSelf)
        {
            left.SetActive(true);
        }
    }

    /// <summary>Moves the hand points between their reference points for the current body value.</summary>
    public void adaptGuandianPos()
    {
        if (currUsingAvatarObject == null || rightGuandianObject == null || leftGuandianObject == null)
        {
            return;
        }

        var v = avatarBlendValue;
        placeHand(rightGuandianObject, rightGuandianObject0, rightGuandianObject50, rightGuandianObject100, v);
        placeHand(leftGuandianObject, leftGuandianObject0, leftGuandianObject50, leftGuandianObject100, v);
    }

    /// <summary>
    /// Without a skin the value is not even remembered, so callers have to set it again once one is
    /// worn.
    /// </summary>
    public void setBodyShapeValue(float value)
    {
        if (currUsingAvatarObject == null)
        {
            return;
        }

        headScript?.tryAdaptHeadScale(value);
        SetBlendShapeValue(BODY_SHAPE_KEY_NAME, value);
    }

    /// <summary>
    /// The shape may sit at a different index in each mesh, and meshes without it are skipped. The
    /// value is stored and the hands move even if no mesh has the shape.
    /// </summary>
    public void SetBlendShapeValue(string name, float value)
    {
        for (var i = 0; i < skinnedMeshRenderers.Count && i < m_bsNameAll.Count; i++)
        {
            var index = blendShapeIndex(m_bsNameAll[i], name);
            if (index >= 0)
            {
                skinnedMeshRenderers[i].SetBlendShapeWeight(index, value);
            }
        }

        avatarBlendValue = value;
        adaptGuandianPos();
    }

    /// <summary>Position of <paramref name="name"/> in a list such as "a,b,c," (−1 when absent), without cutting the text.</summary>
    internal static int blendShapeIndex(string list, string name)
    {
        // For "b" in "a,b,c,": the comma at 1 closes "a", so index becomes 1 and start 2; the
        // comma at 3 closes "b" and 1 is returned. A last name without its comma would not be
        // found.
        var index = 0;
        var start = 0;
        for (var i = 0; i < list.Length; i++)
        {
            if (list[i] != ',')
            {
                continue;
            }

            // The length test keeps "ab" from matching a name that is only its beginning.
            if (i - start == name.Length && string.CompareOrdinal(list, start, name, 0, name.Length) == 0)
            {
                return index;
            }

            index++;
            start = i + 1;
        }

        return -1;
    }

    private static void placeHand(GameObject hand, GameObject? p0, GameObject? p50, GameObject? p100, float v)
    {
        // Rotation jumps to the nearest reference while position is blended: at 30 the hand takes
        // the rotation of point 50 and lies 0.6 of the way from point 0 to point 50.
        var reference = v < 25 ? p0 : v < 75 ? p50 : p100;
        if (reference != null)
        {
            hand.Transform.LocalRotation = reference.Transform.LocalRotation;
        }

        Vector3 target;
        if (v < 50)
        {
            target = Vector3.Lerp(pos(p0, hand), pos(p50, hand), v / 50f);
        }
        else
        {
            // At 80 this is 0.6 of the way from point 50 to point 100. Lerp does not clamp, so
            // values above 100 carry the hand past the last point.
            target = Vector3.Lerp(pos(p50, hand), pos(p100, hand), (v - 50f) / 50f);
        }

        // Ends a move still running, so that quick changes of the value do not pull the hand two
        // ways.
        Tween.Kill(hand.Transform);
        hand.Transform.TweenLocalMove(target, 0.2f).SetEase(Ease.Linear);
    }

    /// <summary>
    /// A missing reference counts as the hand's present position, so with both missing the hand
    /// stays put.
    /// </summary>
    private static Vector3 pos(GameObject? point, GameObject hand) => point?.Transform.LocalPosition ?? hand.Transform.LocalPosition;

    /// <summary>
    /// Takes the old id as an argument because curringUsingAvatarId already holds the new one by
    /// now.
    /// </summary>
    private void putSkinAway(int previousId)
    {
        var old = currUsingAvatarObject;
        if (old == null)
        {
            return;
        }

        // The items leave first, otherwise they would go into the pool still hanging on the old
        // skin's hands.
        cleanLiftingItem();
        currUsingAvatarObject = null;
        animator = null;
        headScript = null;
        if (old.Exists)
        {
            Pool.Inst.putByKey(mgrGame.getSkinObjectPoolKey(previousId) ?? "", old);
            old.Transform.SetParent(null, false);
            old.SetActive(false);
        }
    }

    private void wearSkin(GameObject skin)
    {
        currUsingAvatarObject = skin;

        // The old skin's lift can never report its end now: nothing may stay busy across a swap.
        layerToBusyStatusDict.Clear();
        // onSkinReady relies on the animator and hand points gathered here, so this order must
        // stay.
        collectSkinData(skin);
        onSkinReady();
        bLoadingSkin = false;
    }

    private void collectSkinData(GameObject skin)
    {
        // The search covers the whole avatar, not just the new skin; points the skin lacks become
        // null and their users skip them.
        rightGuandianObject = findDeep("Guandian_right");
        leftGuandianObject = findDeep("Guandian_left");
        rightGuandianObject0 = findDeep("Guandian_right_0");
        leftGuandianObject0 = findDeep("Guandian_left_0");
        rightGuandianObject50 = findDeep("Guandian_right_50");
        leftGuandianObject50 = findDeep("Guandian_left_50");
        rightGuandianObject100 = findDeep("Guandian_right_100");
        leftGuandianObject100 = findDeep("Guandian_left_100");
        skinnedMeshRenderers = GameObject.GetComponentsInChildren<DeformableMeshRenderer>(true);
        m_bsNameAll = new List<string>(skinnedMeshRenderers.Count);
        foreach (var r in skinnedMeshRenderers)
        {
            // Builds the comma-terminated list that blendShapeIndex expects, such as "a,b,".
            var names = "";
            foreach (var n in r.BlendShapeNames)
            {
                if (!string.IsNullOrEmpty(n))
                {
                    names += n + ",";
                }
            }

            m_bsNameAll.Add(names);
        }

        animator = skin.GetComponentInChildren<Animator>(true);
        headScript = skin.GetComponentInChildren<avatarHeadScript>(true);
        // Forces findHolder to walk up the parents again on its next call.
        holderCache = null;
    }

    private void onSkinReady()
    {
        var s = avatarStruct;
        if (s == null)
        {
            return;
        }

        // Half the level's time is also the base of the waiting period in Update, so animation and
        // pace change together.
        changeLiftingSpeed(0.5f * speedTime(s.liftingSpeedLevel));
        tryChangeLiftingItem(s.liftingItemLevel);
        refreshGuandian();
        if (bBodyRun)
        {
            playRun();
        }
        else
        {
            playIdle();
        }
    }

    // Depth first through the avatar's subtree, the avatar's own object first.
    private GameObject? findDeep(string name)
    {
        return search(Transform)?.GameObject;

        Transform? search(Transform t)
        {
            if (t.Name == name)
            {
                return t;
            }

            foreach (var c in t.Children)
            {
                if (search(c) is { } found)
                {
                    return found;
                }
            }

            return null;
        }
    }

    private static GameObject? takeLive(string poolKey)
    {
        // Each draw removes an entry, so destroyed objects leave the pool for good; null means it
        // ran empty.
        while (Pool.Inst.getByKey<GameObject>(poolKey, false) is { } found)
        {
            if (found.Exists)
            {
                return found;
            }
        }

        return null;
    }

    private static void hold(GameObject item, GameObject? hand, bool catchDown)
    {
        if (hand == null)
        {
            return;
        }

        item.SetActive(true);
        // A pooled item may still have the turn from its last hand, so position, angles and scale
        // are all set again.
        item.Transform.SetParent(hand.Transform, false);
        item.Transform.LocalPosition = Vector3.Zero;
        item.Transform.LocalEulerAngles = catchDown ? new Vector3(180, 0, 0) : Vector3.Zero;
        item.Transform.LocalScale = Vector3.One;
    }

    private static void placeAtZero(Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.LocalRotation = Quaternion.Identity;
    }
}
