using Highball.Engine.Rendering;

namespace Highball.Game.Painting;

/// <summary>
/// A live reflection: every tick a camera at the object's position renders the scene into a cube map that the
/// object's own material receives as "_CubeMap". An optional second cube map is filled from the same point for
/// materials the scene binds to it.
/// </summary>
public class MirrorMaterial : Engine.SceneGraph.Script
{
    /// <summary>Edge of each cube-map face in pixels.</summary>
    public const int FaceSize = 128;

    public Material? material;
    public Camera? cameraX;
    public Cubemap? cubemap;
    public Cubemap? cubemap2;

    protected override void Start()
    {
        material = GetComponent<Renderer>()?.Material;
        cubemap = new Cubemap(FaceSize, RenderTextureFormat.Rgba32, mipChain: false, name: Name + " reflection");
        cameraX = GetComponent<Camera>();
        if (cameraX is null)
        {
            cameraX = GameObject.AddComponent<Camera>();
            // Only renders into the cube map: drawing to the screen from inside the mirror would cover the main view.
            cameraX.Enabled = false;
        }
    }

    protected override void Update()
    {
        cameraX!.RenderToCubemap(cubemap!);
        material!.SetTexture("_CubeMap", cubemap);
        if (cubemap2 is not null) cameraX.RenderToCubemap(cubemap2);
    }
}
