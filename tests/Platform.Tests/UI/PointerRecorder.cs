/*
 * Turns pointer callbacks into text lines, so a test can compare a whole sequence of events with
 * one expected list. Every handler goes through Add, and OnDrag also stores the movement and the
 * position. Lines stand in call order, across widgets too when recorders share a list.
 */
using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Writes every pointer event it receives as "name event id" into a shared log.</summary>
public sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Can be replaced, so that several recorders write into one list; otherwise each has its own.
    /// </summary>
    public List<string> Log = [];
    public List<Vector2> DragDeltas = [];
    public List<Vector2> DragPositions = [];

    /// <summary>
    /// A press by touch 0 on a widget named left gives "left down 0"; the mouse appears with the id
    /// -1.
    /// </summary>
    private void Add(string what, PointerEventData p) => Log.Add($"{Name} {what} {p.PointerId}");

    public void OnPointerDown(PointerEventData p) => Add("down", p);
    public void OnPointerUp(PointerEventData p) => Add("up", p);
    public void OnPointerClick(PointerEventData p) => Add("click", p);
    public void OnPointerEnter(PointerEventData p) => Add("enter", p);
    public void OnPointerExit(PointerEventData p) => Add("exit", p);
    public void OnBeginDrag(PointerEventData p) => Add("begin", p);
    public void OnDrag(PointerEventData p) { Add("drag", p); DragDeltas.Add(p.Delta); DragPositions.Add(p.Position); }
    public void OnEndDrag(PointerEventData p) => Add("end", p);
}
