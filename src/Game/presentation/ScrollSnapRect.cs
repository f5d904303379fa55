using Engine;
using Engine.UI;
using Game.Framework;

namespace Game.Presentation;

/// <summary>
/// The first-play help's paging: it stands on the engine's <see cref="PagedScrollView"/> of its own object (snapping,
/// swipes, previous and next buttons, page icons) and tells <see cref="mStartHelp"/> about every page change, before
/// the slide: first <see cref="StartHelp.StopHelpAnimation"/> with the page that leaves, then
/// <see cref="StartHelp.StartHelpAnimation"/> with the page that comes. A page outside the pages changes nothing.
/// </summary>
public sealed class ScrollSnapRect : Component
{
    /// <summary>The help it tells about page changes (required).</summary>
    public StartHelp? mStartHelp;

    private PagedScrollView? mView;
    private Action<int, int>? mOnPageChanged;
    private bool mReportedMissingHelp;

    /// <summary>The paging view: the one on this object unless set. Setting it moves the page-change listening to it.</summary>
    public PagedScrollView? View
    {
        get
        {
            if (mView is null && Alive && Object.GetComponent<PagedScrollView>() is { } aOwn) View = aOwn;
            return mView;
        }
        set
        {
            if (ReferenceEquals(mView, value)) return;
            mOnPageChanged ??= OnPageChanged;
            mView?.OnPageChanged.RemoveListener(mOnPageChanged);
            mView = value;
            mView?.OnPageChanged.AddListener(mOnPageChanged);
        }
    }

    /// <summary>The current page index.</summary>
    public int CurrentPage => View?.CurrentPage ?? 0;

    /// <summary>The number of pages.</summary>
    public int PageCount => View?.PageCount ?? 0;

    protected override void OnStarted()
    {
        if (View is null) GenLog.LogError($"{GetType().FullName}: \"{Object.Name}\" has no paged scroll view; its pages do not turn.");
    }

    /// <summary>Goes to the next page; on the last page nothing happens and no change is reported.</summary>
    public void NextScreen() => View?.GoToPage(CurrentPage + 1);

    /// <summary>Goes to the previous page; on the first page nothing happens.</summary>
    public void PreviousScreen() => View?.GoToPage(CurrentPage - 1);

    private void OnPageChanged(int pPrevious, int pNew)
    {
        if (mStartHelp is not { Alive: true } aHelp)
        {
            if (!mReportedMissingHelp) GenLog.LogError($"{GetType().FullName}: \"{Object.Name}\" has no help to tell about page changes.");
            mReportedMissingHelp = true;
            return;
        }
        aHelp.StopHelpAnimation(pPrevious);
        aHelp.StartHelpAnimation(pNew);
    }
}
