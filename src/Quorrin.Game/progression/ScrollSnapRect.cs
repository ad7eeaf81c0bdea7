/*
 * Lays out the pages once in Start and then moves the whole content so that one page fills the
 * view. Buttons, wheel, arrow keys and the end of a drag all go through LerpToPage, which records
 * the target page at once, and Update then glides the content there frame by frame. A new drag
 * cancels the glide, and OnEndDrag chooses between turning a page and settling on the nearest. The
 * page icons follow the content's real position during drags and glides, so they can lag behind
 * the current page, which is already the target.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;

namespace Quorrin.Game.Progression;

/// <summary>
/// Turns the scroll view on the same object into a pager: the content's children are whole pages laid
/// side by side (or stacked), a quick short flick turns one page, a slower drag settles on the nearest
/// page, and the content glides there. The scroll view still does the dragging itself.
/// </summary>
public sealed class ScrollSnapRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const string BUTTON_SOUND = "button";

    // Shared by every pager and kept across scene loads, as each pager's start step resets it anyway.
    private static int _currentPage;

    public int startingPage;
    /// <summary>
    /// In seconds; a drag that lasts this long or longer is not a flick.
    /// </summary>
    public float fastSwipeThresholdTime = 0.3f;
    public int fastSwipeThresholdDistance = 100;
    /// <summary>
    /// Share of the remaining distance covered per second, scaled by the frame time, so the glide
    /// starts fast and slows as it nears the page.
    /// </summary>
    public float decelerationRate = 10f;
    public UIButton? prevButton;
    public UIButton? nextButton;
    public Sprite? unselectedPage;
    public Sprite? selectedPage;
    public GameObject? pageSelectionIcons;

    private ScrollRect _scrollRectComponent = null!;
    private RectTransform _scrollRectRect = null!;
    private RectTransform _container = null!;
    private bool _horizontal;
    private int _pageCount;
    private int _fastSwipeThresholdMaxLimit;
    private bool _lerp;
    private Vector2 _lerpTo;
    /// <summary>
    /// Where the content must stand to show each page, not where the pages stand: each entry is the
    /// negative of that page's own place.
    /// </summary>
    private readonly List<Vector2> _pagePositions = new();
    private bool _dragging;
    private float _timeStamp;
    private Vector2 _startPosition;
    private bool _showPageSelection;
    private int _previousPageSelectionIndex;
    private readonly List<UIImage?> _pageSelectionImages = new();

    /// <summary>The page last aimed at, by any pager.</summary>
    public static int CurrentPage => _currentPage;

    public override void Start()
    {
        _scrollRectComponent = GetComponent<ScrollRect>() ?? throw new InvalidOperationException("ScrollSnapRect needs a ScrollRect on its object.");
        _scrollRectRect = GetComponent<RectTransform>() ?? throw new InvalidOperationException("ScrollSnapRect needs a RectTransform on its object.");
        _container = _scrollRectComponent.Content ?? throw new InvalidOperationException("ScrollSnapRect needs the scroll view's content.");
        _pageCount = _container.Transform.Children.Count;
        if (_pageCount == 0)
        {
            // No page to aim at: the pager stays out of the way rather than fail on every drag.
            Log.Warning("ScrollSnapRect on '" + GameObject.Name + "' has no pages; paging is off.");
            // Leaving here also skips the button listeners added at the end, so the arrows do not
            // call into a pager with no page positions.
            Enabled = false;
            return;
        }

        if (_scrollRectComponent.Horizontal && !_scrollRectComponent.Vertical)
            _horizontal = true;
        else if (!_scrollRectComponent.Horizontal && _scrollRectComponent.Vertical)
            _horizontal = false;
        else
        {
            Log.Warning("Confusing setting of horizontal/vertical direction. Default set to horizontal.");
            _horizontal = true;
        }

        _lerp = false;
        // The order matters: SetPage looks up a position that SetPagePositions has just computed,
        // and InitPageSelection decides whether there are icons before the first one is lit.
        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        if (_showPageSelection)
            SetPageSelection(_currentPage);

        nextButton?.AddListener(NextScreen);
        prevButton?.AddListener(PreviousScreen);
    }

    public override void Update()
    {
        if (!_lerp)
            return;
        // The numeric Lerp does not limit its factor, so without the cap a long frame would
        // overshoot the page. At a rate of 10, a 0.02 s frame covers 0.2 of the remaining
        // distance, and a frame of 0.1 s or more lands in one step.
        var t = Math.Min(decelerationRate * Time.DeltaTime, 1f);
        var position = Vector2.Lerp(_container.AnchoredPosition, _lerpTo, t);
        // Each step covers only a part of what is left, so the glide needs a cut-off to end. The
        // distance is squared: 0.25 means closer than half a unit.
        if (Vector2.DistanceSquared(position, _lerpTo) < 0.25f)
        {
            position = _lerpTo;
            _lerp = false;
            // Clears the speed left in the scroll view, so that its own motion does not carry the
            // content off the page it has just reached.
            _scrollRectComponent.Velocity = Vector2.Zero;
        }
        _container.AnchoredPosition = position;
        if (_showPageSelection)
            SetPageSelection(GetNearestPage());
    }

    public void OnBeginDrag(PointerEventData data)
    {
        // Stops the glide, or Update would keep pulling the content away from the player's drag.
        _lerp = false;
        _dragging = false;
    }

    public void OnDrag(PointerEventData data)
    {
        // The time and position of a drag are taken at its first move, not at OnBeginDrag;
        // OnEndDrag measures the flick from them.
        if (!_dragging)
        {
            _dragging = true;
            _timeStamp = (float)Time.RealTimeSinceStartup;
            _startPosition = _container.AnchoredPosition;
        }
        else if (_showPageSelection)
            SetPageSelection(GetNearestPage());
    }

    public void OnEndDrag(PointerEventData data)
    {
        var position = _container.AnchoredPosition;
        // Positive points toward the next page on either axis.
        var difference = _horizontal ? _startPosition.X - position.X : position.Y - _startPosition.Y;
        var elapsed = (float)Time.RealTimeSinceStartup - _timeStamp;
        var distance = Math.Abs(difference);
        // A flick must be quick, longer than the minimum and shorter than the view itself. With
        // the default limits and an 800-unit view, moving the content from x = 0 to x = -150 in
        // 0.2 s gives a difference of 150 and turns to the next page; the same move in 0.5 s
        // settles on the nearest page.
        var flick = elapsed < fastSwipeThresholdTime && distance > fastSwipeThresholdDistance && distance < _fastSwipeThresholdMaxLimit;
        if (flick)
        {
            if (difference > 0) NextScreen();
            else PreviousScreen();
        }
        else
            LerpToPage(GetNearestPage());
        _dragging = false;
    }

    /// <summary>The wheel turns one page per notch: toward the player is the next page, away the previous.</summary>
    public void OnScroll(float notches)
    {
        // Math.Clamp throws when its upper bound is below its lower one, so a pager without pages
        // must leave before the target is computed.
        if (!Enabled || _pageCount == 0) return;
        var pages = (int)MathF.Round(-notches);
        // A fine wheel can report less than half a notch, which rounds to 0; it still turns one
        // page, so -0.3 goes to the next page and 0.3 to the previous one.
        if (pages == 0) pages = notches < 0 ? 1 : -1;
        var target = Math.Clamp(_currentPage + pages, 0, _pageCount - 1);
        if (target == _currentPage) return;
        LerpToPage(target);
        this.PlaySound(BUTTON_SOUND);
    }

    /// <summary>
    /// Past the last page the target is clamped, so a flick there glides back to that page, and the
    /// click is still heard. PreviousScreen does the same at the first page.
    /// </summary>
    public void NextScreen()
    {
        LerpToPage(_currentPage + 1);
        this.PlaySound(BUTTON_SOUND);
    }

    public void PreviousScreen()
    {
        LerpToPage(_currentPage - 1);
        this.PlaySound(BUTTON_SOUND);
    }

    /// <summary>
    /// Places are measured from the content's centre. Three pages in an 800-wide view give an
    /// extent of 2400, pages at x = -800, 0 and 800, and content positions of 800, 0 and -800. When
    /// stacked, the sign is turned, so the first page is at the top.
    /// </summary>
    private void SetPagePositions()
    {
        var viewSize = _scrollRectRect.RectSize;
        var size = (int)(_horizontal ? viewSize.X : viewSize.Y);
        _fastSwipeThresholdMaxLimit = size;
        var offset = size / 2;
        var extent = _pageCount * size;

        // The engine's rects have no stretched anchors: "0 beyond the anchors" across the axis is the view's own size.
        _container.Size = _horizontal ? new Vector2(extent, viewSize.Y) : new Vector2(viewSize.X, extent);
        // Holds only until Start calls SetPage, which moves the content to the starting page.
        _container.AnchoredPosition = _horizontal ? new Vector2(extent / 2, 0) : new Vector2(0, extent / 2);

        _pagePositions.Clear();
        var pages = _container.Transform.Children;
        for (var i = 0; i < _pageCount; i++)
        {
            var along = i * size - extent / 2 + offset;
            var place = _horizontal ? new Vector2(along, 0) : new Vector2(0, -along);
            if (pages[i].GameObject.GetComponent<RectTransform>() is { } page)
                page.AnchoredPosition = place;
            _pagePositions.Add(-place);
        }
    }

    private void SetPage(int aPageIndex)
    {
        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _container.AnchoredPosition = _pagePositions[aPageIndex];
        _currentPage = aPageIndex;
        ShowArrows();
    }

    /// <summary>
    /// The current page changes now, not on arrival, so two quick presses of next from page 0 aim
    /// at page 1 and then page 2, even while the content is still moving.
    /// </summary>
    private void LerpToPage(int aPageIndex)
    {
        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _lerpTo = _pagePositions[aPageIndex];
        _lerp = true;
        _currentPage = aPageIndex;
        ShowArrows();
    }

    // An arrow that leads past the first or the last page is shown off.
    private void ShowArrows()
    {
        if (prevButton is not null) prevButton.Interactable = _currentPage > 0;
        if (nextButton is not null) nextButton.Interactable = _currentPage < _pageCount - 1;
    }

    /// <summary>Turns by a page toward <paramref name="direction"/> (the arrow keys on the pager's arrows); false at the end.</summary>
    public bool TurnPage(int direction)
    {
        // Only the sign counts: a direction of 5 turns one page just as 1 does, and 0 leaves the
        // target on the current page.
        var target = Math.Clamp(_currentPage + Math.Sign(direction), 0, _pageCount - 1);
        if (_pageCount == 0 || target == _currentPage)
            return false;
        LerpToPage(target);
        this.PlaySound(BUTTON_SOUND);
        return true;
    }

    /// <summary>
    /// Compares squared distances, which gives the same order without a square root. With pages at
    /// 800, 0 and -800, content at x = 350 is 450 from the first and 350 from the second, so index
    /// 1 wins. On a tie the lower index stays.
    /// </summary>
    private int GetNearestPage()
    {
        var position = _container.AnchoredPosition;
        var nearest = _currentPage;
        var best = float.MaxValue;
        for (var i = 0; i < _pagePositions.Count; i++)
        {
            var distance = Vector2.DistanceSquared(position, _pagePositions[i]);
            if (distance < best)
            {
                best = distance;
                nearest = i;
            }
        }
        return nearest;
    }

    private void InitPageSelection()
    {
        _showPageSelection = unselectedPage is not null && selectedPage is not null;
        if (!_showPageSelection)
            return;
        if (pageSelectionIcons is null || pageSelectionIcons.Transform.Children.Count != _pageCount)
        {
            Log.Warning("Different count of pages and selection icons - will not show page selection");
            _showPageSelection = false;
            return;
        }
        // No icon is lit yet; -1 keeps the first SetPageSelection from looking for one to put out.
        _previousPageSelectionIndex = -1;
        var icons = pageSelectionIcons.Transform.Children;
        for (var i = 0; i < icons.Count; i++)
        {
            var image = icons[i].GameObject.GetComponent<UIImage>();
            if (image is null)
                Log.Warning("Page selection icon at position " + i + " is missing Image component");
            // A missing image is added as null so that each index still matches its page; ShowIcon
            // skips the null.
            _pageSelectionImages.Add(image);
        }
    }

    private void SetPageSelection(int aPageIndex)
    {
        // Called for each glide frame and most drag moves, so an unchanged page returns before any
        // sprite is set or resized.
        if (aPageIndex == _previousPageSelectionIndex)
            return;
        if (_previousPageSelectionIndex >= 0)
            ShowIcon(_pageSelectionImages[_previousPageSelectionIndex], unselectedPage);
        ShowIcon(_pageSelectionImages[aPageIndex], selectedPage);
        _previousPageSelectionIndex = aPageIndex;
    }

    private static void ShowIcon(UIImage? icon, Sprite? sprite)
    {
        if (icon is null)
            return;
        icon.Sprite = sprite;
        icon.SetNativeSize();
    }
}
