/*
 * Runs a whole engine runtime for a test, with a scripted mouse at one end and a recorder in place
 * of real drawing at the other. A test builds widgets under a canvas, changes the scripted input,
 * then calls Frame so that the runtime samples it, and afterwards checks the widgets or the lists
 * the recorder filled. A change to the input has no effect on the widgets until a frame is
 * stepped. PointerLog can be added to an object to see which pointer events reach it and in what
 * order.
 */
using System.Numerics;

namespace Breachline.Engine.Tests.UI;

/// <summary>A runtime with scripted input and a drawing recorder of a chosen window size.</summary>
public abstract class UITest : IDisposable
{
    protected readonly ScriptedInput In = new();
    protected readonly RecordingRenderer Screen = new();
    /// <summary>
    /// Created in the constructor body since it takes In and Screen, which the field initialisers
    /// have already made by then.
    /// </summary>
    protected readonly Runtime Rt;

    protected UITest()
    {
        Rt = new Runtime(new RuntimeOptions { Clock = new ManualClock(), Input = In, Renderer = Screen });
        // Input keeps a frame of history from its first sample on; start it with the runtime.
        Rt.GetSystem<InputSystem>();
    }

    public virtual void Dispose() => Rt.Dispose();

    /// <summary>
    /// Steps n frames of 1/60 second, so Frame(6) advances a tenth of a second; zero or less steps
    /// nothing.
    /// </summary>
    protected void Frame(int n = 1)
    {
        for (int i = 0; i < n; i++) Rt.Step(1f / 60f);
    }

    /// <summary>Mouse press and release at a point, one frame each.</summary>
    protected void Click(float x, float y)
    {
        In.MoveMouse(x, y);
        // The frame between press and release lets the runtime sample the button once as down and
        // once as up.
        In.PressMouse();
        Frame();
        In.ReleaseMouse();
        Frame();
    }

    protected static Canvas NewCanvas(int sortingOrder = 0) => UIFactory.CreateCanvas("Canvas", sortingOrder);

    /// <summary>An image placed by its top-left corner in canvas units.</summary>
    protected static Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var img = UIFactory.CreateImage(name, parent, Color.white);
        img.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        return img;
    }
}

/// <summary>Records pointer events as "name:event:pointer".</summary>
public sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Events = new();
    public Vector2 LastPosition;
    /// <summary>
    /// The entry is written with the object's name at the time of the event. LastPosition is
    /// overwritten by each kind of event, so after an exit it holds the exit's position.
    /// </summary>
    void Add(string what, PointerEventData e) { Events.Add($"{name}:{what}:{e.pointerId}"); LastPosition = e.position; }
    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnBeginDrag(PointerEventData e) => Add("begindrag", e);
    public void OnDrag(PointerEventData e) => Add("drag", e);
    public void OnEndDrag(PointerEventData e) => Add("enddrag", e);
    public void OnPointerEnter(PointerEventData e) => Add("enter", e);
    public void OnPointerExit(PointerEventData e) => Add("exit", e);
}

/// <summary>A renderer that remembers what was drawn this frame, with text measured at a fixed advance.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public readonly List<(string text, Vector2 at, float size, Color color)> Texts = new();
    public readonly List<(Rect rect, Color color)> Fills = new();
    /// <summary>
    /// Keeps the destination and tint only; the texture and uv are dropped, so these entries can't
    /// tell which picture was drawn.
    /// </summary>
    public readonly List<(Rect rect, Color color)> Sprites = new();
    public int Triangles;

    /// <summary>
    /// Empties the record so that it describes a single frame; otherwise a triangle counted earlier
    /// could satisfy a check made on a later frame.
    /// </summary>
    public void BeginFrame(Color clear) { Texts.Clear(); Fills.Clear(); Sprites.Clear(); Triangles = 0; }
    public void BeginWorld(in CameraView camera, in LightingSetup lighting) { }
    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world) { }
    public void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> worlds) { }
    public void DrawBillboard(Texture2D texture, Vector3 center, Vector2 size, float rotationDegrees, Color tint, bool additive) { }
    public void DrawLine3D(Vector3 from, Vector3 to, Color color) { }
    public void EndWorld() { }
    public void BeginUI() { }
    public void FillRect(Rect rect, Color color, float cornerRadius = 0f) => Fills.Add((rect, color));
    public void DrawRectOutline(Rect rect, Color color, float thickness, float cornerRadius = 0f) { }
    public void DrawSprite(Texture2D texture, Rect dest, Rect uv, Color tint) => Sprites.Add((dest, tint));
    /// <summary>
    /// Three positions make a triangle, and calls within a frame add up: 6 positions and then 9
    /// give 2 + 3 = 5.
    /// </summary>
    public void DrawTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint) => Triangles += positions.Length / 3;
    public void DrawText(string text, Vector2 topLeft, float pixelSize, Color color) => Texts.Add((text, topLeft, pixelSize, color));
    /// <summary>
    /// Half the pixel size per character, whatever the glyph, so a layout can be worked out by
    /// hand: 5 characters at size 20 measure 50 by 20.
    /// </summary>
    public Vector2 MeasureText(string text, float pixelSize) => new(text.Length * pixelSize * 0.5f, pixelSize);
    public void PushClip(Rect rect) { }
    public void PopClip() { }
    public void EndUI() { }
    public void EndFrame() { }
}
