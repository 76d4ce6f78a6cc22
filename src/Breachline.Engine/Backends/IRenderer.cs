using System.Numerics;

namespace Breachline.Engine;

// The drawing contract between the engine and the host. The runtime calls, once a frame:
//   BeginFrame, BeginWorld .. (world draws) .. EndWorld, BeginUI .. (screen draws) .. EndUI, EndFrame.
// Meshes and textures carry a BackendHandle slot the renderer may fill with its GPU copy; it re-uploads
// when their Version changes (a mesh marked dynamic that keeps its triangles has its vertices rewritten in place).

/// <summary>The camera of a world pass.</summary>
public struct CameraView
{
    public Vector3 position;        // eye in world space
    public Quaternion rotation;     // looks along rotation * +Z, up is rotation * +Y
    public float fieldOfView;       // vertical, degrees
    public float nearClip, farClip; // clip distances in metres
    public Color clearColor;        // background
    public Rect viewport;           // normalized 0..1 (x, y from the top-left, width, height)
}

/// <summary>Lights and fog of a world pass.</summary>
public struct LightingSetup
{
    public Vector3 sunDirection;   // direction the light travels (world space, normalized)
    public Color sunColor;         // colour times intensity
    public Color ambient;          // ambient light colour
    public bool fog;               // linear fog on/off
    public Color fogColor;
    public float fogStart, fogEnd; // metres from the eye
    public bool sky;               // draw a sky (gradient, sun, clouds) behind the world instead of the clear colour
    public Color skyTop, skyHorizon; // zenith and horizon colours of the sky
    public float clouds;           // cloud cover 0..1
    public Vector3 flashPosition;  // the brightest short light near the eye (a muzzle flash, a blast)
    public Color flashColor;       // colour times intensity
    public float flashRange;       // metres; 0 = none
}

public interface IRenderer
{
    int Width { get; }                                                            // drawable width in pixels
    int Height { get; }                                                           // drawable height in pixels
    void BeginFrame(Color clear);                                                 // starts a frame, clears the screen
    void BeginWorld(in CameraView camera, in LightingSetup lighting);             // starts a 3D pass for one camera
    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 world);              // one lit (or unlit) mesh
    void DrawMeshInstanced(Mesh mesh, Material material, ReadOnlySpan<Matrix4x4> worlds); // many copies of one mesh
    void DrawBillboard(Texture2D texture, Vector3 center, Vector2 size, float rotationDegrees, Color tint, bool additive); // camera-facing quad (particles); null texture = soft disc
    void DrawLine3D(Vector3 from, Vector3 to, Color color);                       // debug lines
    void EndWorld();                                                              // ends the 3D pass
    void BeginUI();                                                               // starts screen-space drawing, pixels from the top-left
    void FillRect(Rect rect, Color color, float cornerRadius = 0f);               // filled (rounded) rectangle
    void DrawRectOutline(Rect rect, Color color, float thickness, float cornerRadius = 0f); // rectangle border
    void DrawSprite(Texture2D texture, Rect dest, Rect uv, Color tint);           // textured quad; uv normalized
    void DrawText(string text, Vector2 topLeft, float pixelSize, Color color);    // one line of text
    Vector2 MeasureText(string text, float pixelSize);                            // size of one line of text
    void PushClip(Rect rect);                                                     // restricts drawing to rect (nested: intersected)
    void PopClip();                                                               // undoes the last PushClip
    void DrawTriangles(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint) { } // textured triangle list in screen pixels (radial fills); uv normalized
    void DrawTextStyled(string text, Vector2 topLeft, float pixelSize, Color color, bool bold) => DrawText(text, topLeft, pixelSize, color); // one line, bold face where the renderer has one
    Vector2 MeasureTextStyled(string text, float pixelSize, bool bold) => MeasureText(text, pixelSize); // size of one line in that face
    void DrawChars(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color, bool bold) => DrawTextStyled(new string(text), topLeft, pixelSize, color, bold); // one line held in a buffer (counters), drawn without a string where the renderer can
    Vector2 MeasureChars(ReadOnlySpan<char> text, float pixelSize, bool bold) => MeasureTextStyled(new string(text), pixelSize, bold); // size of such a line
    void EndUI();                                                                 // ends screen-space drawing
    // Called when a scene has loaded, for everything it may draw later (inactive objects too), so GPU copies
    // and driver state are made during the load rather than in the frame that first shows them.
    void Prepare(Mesh mesh, Material material) { }                               // a mesh drawn with a material
    void PrepareSprite(Texture2D texture) { }                                     // a texture drawn on screen
    void PrepareBillboard(Texture2D texture, bool additive) { }                   // a particle texture; null = soft disc
    void SetShadowCasters(IReadOnlyList<Mesh> staticScenery) { }                  // merged static scenery in world space, after each rebuild: sun shadows and corner darkening are baked from it
    void EndFrame();                                                              // presents the frame
}
