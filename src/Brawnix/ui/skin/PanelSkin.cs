/*
 * Fills a scrolling list with skin rows and stands an avatar in each row's holder. Loading counts
 * the locked skins as video offers, fills the list and then registers two events, a finished video
 * and a changed avatar id, which both lead back to fillList. Because the list is refilled on the
 * same holders, shownAvatars remembers which prefab was put into which holder, and showAvatar
 * relies on it to add, swap or keep an avatar.
 */
using System.Globalization;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.UI;
using Brawnix.game;
using Brawnix.sdk;

namespace Brawnix.ui.skin;

/// <summary>The skins, highest id first, each shown as its 3D avatar: use an unlocked one, unlock a locked one by video.</summary>
public sealed class PanelSkin : PanelBase
{
    /// <summary>Design pixels per metre of the avatars standing in the rows.</summary>
    public const float AvatarScale = 105f;

    public GButton? buttonClose;
    public GList? list;

    /// <summary>The bar and fades that show the list scrolls.</summary>
    public ListScrollHint? scrollHint;
    /// <summary>
    /// Keyed by row holder, with the prefab last requested for it; it must change together with the
    /// addEffect and removeEffect calls in showAvatar.
    /// </summary>
    private readonly Dictionary<GGraph, string> shownAvatars = [];

    public PanelSkin() => bOpenAndCloseAnim = true;

    public override string PANEL_NAME => "皮肤弹窗";

    public override string getSourceName() => "ui://skin/PanelSkin";

    public override void onAddPreLoadRes(TaskManager taskManager)
    {
        ArgumentNullException.ThrowIfNull(taskManager);
        taskManager.addFguiPackage("Assets/Game/fgui/itemIcon/itemIcon");
    }

    /// <summary>The shown skin ids in list order.</summary>
    public static List<int> shownSkinIds()
    {
        var ids = new List<int>();
        if (db.get_avatar_template_db_map() is { } map)
        {
            foreach (var row in map.Values)
            {
                if (!row.bCopShow || db.cop_db.b_show_special_skin == 1)
                {
                    // An id that is not a whole number becomes 0 and stays in the list, so the
                    // count still matches the rows that passed the filter.
                    ids.Add(int.TryParse(row.id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0);
                }
            }
        }

        // Comparing b with a turns the order round: 1, 3, 2 becomes 3, 2, 1.
        ids.Sort((a, b) => b.CompareTo(a));
        return ids;
    }

    public override void onLoaded()
    {
        foreach (var id in shownSkinIds())
        {
            if (!mgrGame.isUnlockedAvatarId(id))
            {
                mgrAdv.statisVideoShow(CustomSkinItem.AdPoint);
            }
        }

        fillList();
        scrollHint = ListScrollHint.attach(list, this);
        QXEventDispatcher.RegisterEvent(EventName.ADV_SHOW_SUC, this, onAdvShowSuc);
        QXEventDispatcher.RegisterEvent(EventName.MSG_AVATAR_ID_CHANGED, this, _ => fillList());
    }

    public void fillList()
    {
        // Events can call this as well as onLoaded, so a missing list or a disposed panel ends it
        // here.
        if (list == null || IsDisposed)
        {
            return;
        }

        var ids = shownSkinIds();
        // The renderer captures this call's ids and is set before the count, so rows drawn for the
        // new count index into the matching list.
        list.ItemRenderer = (i, row) =>
        {
            if (row is CustomSkinItem item)
            {
                item.setGameInfo(ids[i]);
                showAvatar(item);
            }
        };
        list.NumItems = ids.Count;
    }

    /// <summary>Puts the skin's avatar into the row's holder, unless that avatar already stands there.</summary>
    private void showAvatar(CustomSkinItem item)
    {
        if (item.holder is not { } holder || db.get_avatar_template_db(item.skinId.ToString(CultureInfo.InvariantCulture))?.prefab is not { Length: > 0 } prefab)
        {
            return;
        }

        if (shownAvatars.TryGetValue(holder, out var shown))
        {
            if (shown == prefab)
            {
                return;
            }

            // The holder now serves another skin, so the old avatar goes first; otherwise two
            // would stand in one row.
            removeEffect(shown, holder);
        }

        // Noted before the effect is requested, so a refill that comes before the callback does
        // not add the same avatar twice.
        shownAvatars[holder] = prefab;
        addEffect(prefab, holder, 0f, AvatarScale, avatar =>
        {
            if (avatar != null)
            {
                // The holder draws with y up: the avatar stands on the row's floor.
                var p = avatar.Transform.LocalPosition;
                // Only y changes: a holder 200 high puts the avatar at y = 12.
                avatar.Transform.LocalPosition = new System.Numerics.Vector3(p.X, holder.Height * 0.06f, p.Z);
            }
        });
    }

    private void onAdvShowSuc(object? data)
    {
        if (data is not AdvUserData { advName: CustomSkinItem.AdPoint } adv)
        {
            return;
        }

        // The ad's param carries the skin id as text; if it does not parse, nothing is unlocked
        // and the list is just refilled.
        if (int.TryParse(adv.param, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            mgrAdv.statisVideoShow(CustomSkinItem.AdPoint);
            mgrGame.unlockAvatar(id);
        }

        fillList();
    }

    public void on_click_buttonClose() => close(false);

    public override void onPanelOpenAnim(Action onComplete) => SlidePanel.slideIn(this, onComplete);

    public override void onPanelCloseAnim(Action onComplete) => SlidePanel.slideOut(this, onComplete);
}
