using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Draws one frame: every enabled camera in depth order, then the UI canvases, then the label pass.</summary>
/// <remarks>
/// Rendering a camera:
/// 1. Collect the renderers it sees (enabled, on an active object, on a layer in its culling mask, and for
///    a mesh, its bounding sphere inside the camera's <see cref="Frustum"/>; a mirror camera's oblique near
///    plane drops what lies behind the mirror) and call <c>OnWillRenderObject</c> on the behaviours of each
///    one's object, with <see cref="Camera.current"/> set. A mesh small in the view is drawn with its
///    filter's <see cref="MeshFilter.lodMesh"/>. These callbacks may render other cameras (reflections), so they all run before this camera
///    starts drawing.
/// 2. If the camera's object has behaviours with <c>OnRenderImage</c> that would change the image now
///    (<see cref="Behaviour.changesImage"/>), draw into a temporary target of the camera's size instead
///    of the real one.
/// 3. Clear, set the view, then mesh renderers grouped by (mesh, material) in render-queue order, and within
///    an opaque queue the group nearest the eye first: a group of two or more is one instanced draw, each
///    renderer one <see cref="InstanceData"/> (pose, colour, data). The sky box comes after the opaque queues
///    and before the see-through ones, behind what is drawn, so only the pixels left empty shade it. Then
///    line renderers.
/// 4. Run the image-effect chain: each effect's destination is the next one's source, the last writes
///    the camera's real target; temporaries go back to the pool.
/// With no <see cref="Graphics.device"/> the steps that draw are skipped but the callbacks still run,
/// so game logic behaves the same headless. Main thread only; not reentrant for the same camera.
/// </remarks>
public static class RenderPipeline
{
    private static readonly List<VisibleRenderer> s_visible = [];
    private static readonly Dictionary<(Mesh mesh, Material material), Batch> s_batches = [];
    private static readonly List<(Mesh mesh, Material material, Batch batch)> s_batchOrder = [];
    private static readonly List<Vector3> s_strip = [];
    private static readonly List<Behaviour> s_effects = [];
    private static readonly List<Behaviour> s_scratchBehaviours = [];
    private static readonly List<Camera> s_cameraSnapshot = [];
    private static int s_depth;

    /// <summary>Renders every enabled camera, then the UI overlay and the label pass. The render hook of the loop.</summary>
    public static void RenderFrame()
    {
        // A camera's callbacks may enable or disable cameras, so render from a snapshot.
        s_cameraSnapshot.Clear();
        s_cameraSnapshot.AddRange(Camera.allCameras);
        foreach (Camera camera in s_cameraSnapshot)
            RenderCamera(camera);
        IGraphicsDevice? device = Graphics.device;
        if (device == null)
            return;
        device.BeginTarget(null);
        CanvasPass.DrawAll(device);
        GUI.RunLabelPass(device);
        device.EndTarget();
    }

    /// <summary>Renders one camera into its target (see the remarks).</summary>
    public static void RenderCamera(Camera camera)
    {
        if (!Behaviour.IsAlive(camera))
            return;
        Camera? outer = Camera.current;
        s_depth++;
        try
        {
            Camera.current = camera;
            List<VisibleRenderer> visible = CollectVisible(camera);
            bool notified = false;
            foreach (VisibleRenderer entry in visible)
                notified |= NotifyWillRender(entry.renderer);
            // Callbacks may have rendered other cameras, which reuse the shared lists, or changed what
            // is visible: collect again.
            if (notified)
                visible = CollectVisible(camera);

            IGraphicsDevice? device = Graphics.device;
            if (device == null)
                return;
            CollectEffects(camera, s_effects);
            Behaviour[] effects = s_effects.Count > 0 ? [.. s_effects] : [];
            RenderTexture? finalTarget = camera.targetTexture;
            RenderTexture? target = effects.Length > 0
                ? RenderTexture.GetTemporary(camera.pixelWidth, camera.pixelHeight, 24)
                : finalTarget;

            device.BeginTarget(target);
            ClearFor(camera, device);
            device.SetView(ViewFor(camera));
            DrawRenderers(camera, visible, device, SkyFor(camera));
            device.EndTarget();

            if (effects.Length > 0)
                RunEffects(effects, target!, finalTarget, camera);
        }
        finally
        {
            Camera.current = outer;
            s_depth--;
        }
    }

    /// <summary>The view state a camera draws with now.</summary>
    public static ViewState ViewFor(Camera camera)
    {
        Light? light = Light.main;
        Vector3 lightDirection = light != null ? light.direction : RenderSettings.defaultLightDirection;
        Color lightColor = light != null
            ? new Color(light.color.r * light.intensity, light.color.g * light.intensity, light.color.b * light.intensity, 1)
            : new Color(1, 1, 1, 1);
        return new ViewState(camera.worldToCameraMatrix, camera.projectionMatrix, camera.transform.position,
            lightDirection, lightColor, RenderSettings.ambientLight, RenderSettings.fogColor,
            RenderSettings.fog ? RenderSettings.fogDensity : 0f, GL.invertCulling);
    }

    // The outermost render fills the shared list; a render started from inside a will-render hook
    // (a reflection) gets a list of its own, since the outer one is still being walked.
    private static List<VisibleRenderer> CollectVisible(Camera camera)
    {
        List<VisibleRenderer> visible = s_depth > 1 ? [] : s_visible;
        visible.Clear();
        Frustum frustum = Frustum.Of(camera);
        int pixelHeight = camera.pixelHeight;
        foreach (Renderer renderer in Renderer.all)
        {
            GameObject owner = renderer.gameObject;
            if (!renderer.isVisible || owner.isTemplate || (camera.cullingMask & (1 << owner.layer)) == 0)
                continue;
            if (renderer is not MeshRenderer meshRenderer)
                visible.Add(new VisibleRenderer(renderer, null, default));
            else if (meshRenderer.MeshFor(frustum, pixelHeight, out Matrix4x4 pose) is { } mesh)
                visible.Add(new VisibleRenderer(renderer, mesh, pose));
        }
        return visible;
    }

    private static bool NotifyWillRender(Renderer renderer)
    {
        if (!Behaviour.IsAlive(renderer))
            return false;
        s_scratchBehaviours.Clear();
        foreach (Component component in renderer.gameObject.Components)
            if (component is Behaviour { isActiveAndEnabled: true } behaviour && behaviour.Overrides(BehaviourHook.OnWillRenderObject))
                s_scratchBehaviours.Add(behaviour);
        if (s_scratchBehaviours.Count == 0)
            return false;
        foreach (Behaviour behaviour in s_scratchBehaviours.ToArray())
        {
            try { behaviour.OnWillRenderObject(); }
            catch (Exception exception) { Debug.LogException(exception); }
        }
        return true;
    }

    private static void CollectEffects(Camera camera, List<Behaviour> effects)
    {
        effects.Clear();
        foreach (Component component in camera.gameObject.Components)
            if (component is Behaviour { isActiveAndEnabled: true } behaviour && behaviour.Overrides(BehaviourHook.OnRenderImage) && behaviour.changesImage)
                effects.Add(behaviour);
    }

    private static void ClearFor(Camera camera, IGraphicsDevice device)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                device.Clear(true, true, camera.backgroundColor);
                break;
            case CameraClearFlags.Depth:
                device.Clear(false, true, camera.backgroundColor);
                break;
        }
    }

    // The sky box material a camera draws, with its clip-to-world matrix set, or none.
    private static Material? SkyFor(Camera camera)
    {
        if (camera.clearFlags != CameraClearFlags.Skybox)
            return null;
        Material? sky = camera.GetComponent<Skybox>() is { enabled: true, material: { } own } ? own : RenderSettings.skybox;
        if (sky == null)
            return null;
        Matrix4x4.Invert(camera.worldToCameraMatrix * camera.projectionMatrix, out Matrix4x4 clipToWorld);
        sky.SetMatrix("_ClipToWorld", clipToWorld);
        return sky;
    }

    private static void DrawRenderers(Camera camera, List<VisibleRenderer> visible, IGraphicsDevice device, Material? sky)
    {
        foreach (Batch unused in s_batches.Values)
            unused.instances.Clear();
        s_batchOrder.Clear();
        Vector3 eye = camera.transform.position;
        foreach (ref readonly VisibleRenderer entry in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(visible))
        {
            if (entry.mesh is not { } mesh || entry.renderer.drawMaterial is not { } material)
                continue;
            var key = (mesh, material);
            if (!s_batches.TryGetValue(key, out Batch? batch))
            {
                batch = new Batch();
                s_batches[key] = batch;
            }
            float distanceSquared = Vector3.DistanceSquared(entry.pose.Translation, eye);
            if (batch.instances.Count == 0)
            {
                batch.order = s_batchOrder.Count;
                batch.nearestSquared = distanceSquared;
                s_batchOrder.Add((mesh, material, batch));
            }
            else
            {
                batch.nearestSquared = MathF.Min(batch.nearestSquared, distanceSquared);
            }
            batch.instances.Add(entry.renderer.InstanceAt(entry.pose));
        }
        s_batchOrder.Sort(static (a, b) => Batch.CompareDrawOrder(a.material, a.batch, b.material, b.batch));
        foreach (var (mesh, material, batch) in s_batchOrder)
        {
            if (sky != null && material.renderQueue > Batch.LastOpaqueQueue)
            {
                device.DrawBackground(sky);
                sky = null;
            }
            if (batch.instances.Count == 1)
                device.DrawMesh(mesh, material, batch.instances[0]);
            else
                device.DrawMeshInstanced(mesh, material, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(batch.instances));
        }
        if (sky != null)
            device.DrawBackground(sky);
        // Forget batches of meshes or materials no longer drawn, so the table does not grow without end.
        if (s_batches.Count > s_batchOrder.Count * 2 + 16)
            foreach (var key in s_batches.Keys.ToArray())
                if (s_batches[key].instances.Count == 0)
                    s_batches.Remove(key);

        foreach (VisibleRenderer entry in visible)
            if (entry.renderer is LineRenderer line && line.BuildStrip(eye, s_strip) > 0)
                device.DrawStrip(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(s_strip), line.startColor, line.endColor);
    }

    private static void RunEffects(Behaviour[] effects, RenderTexture source, RenderTexture? finalTarget, Camera camera)
    {
        for (int i = 0; i < effects.Length; i++)
        {
            bool last = i == effects.Length - 1;
            RenderTexture? destination = last ? finalTarget : RenderTexture.GetTemporary(camera.pixelWidth, camera.pixelHeight, 0);
            try { effects[i].OnRenderImage(source, destination); }
            catch (Exception exception) { Debug.LogException(exception); }
            RenderTexture.ReleaseTemporary(source);
            if (destination is not null && !last)
                source = destination;
        }
    }

    /// <summary>The instances of one mesh and material drawn by one camera render, and where the batch falls in the draw order.</summary>
    private sealed class Batch
    {
        /// <summary>The highest queue drawn front to back; above it (transparent queues) the order of collection is kept.</summary>
        public const int LastOpaqueQueue = 2500;

        public readonly List<InstanceData> instances = [];

        /// <summary>The squared distance from the eye to the nearest instance's origin.</summary>
        public float nearestSquared;

        /// <summary>The batch's place among this render's batches in the order they were first met.</summary>
        public int order;

        /// <summary>Queue first; within an opaque queue the nearest batch first, so that the depth test spares the
        /// shading of what it hides (the picture is the same in any order); otherwise the order met.</summary>
        public static int CompareDrawOrder(Material aMaterial, Batch a, Material bMaterial, Batch b)
        {
            int byQueue = aMaterial.renderQueue.CompareTo(bMaterial.renderQueue);
            if (byQueue != 0)
                return byQueue;
            if (aMaterial.renderQueue <= LastOpaqueQueue)
            {
                int byDistance = a.nearestSquared.CompareTo(b.nearestSquared);
                if (byDistance != 0)
                    return byDistance;
            }
            return a.order.CompareTo(b.order);
        }
    }

    /// <summary>A renderer a camera sees, with the mesh it draws there and its pose (none for renderers that draw no mesh).</summary>
    private readonly record struct VisibleRenderer(Renderer renderer, Mesh? mesh, Matrix4x4 pose);
}
