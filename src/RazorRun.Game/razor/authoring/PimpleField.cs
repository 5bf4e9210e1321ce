/*
 * Instantiates the template once per spot when the component awakes, as children of this object,
 * with PathPlacement.Place turning each spot into a position and rotation.
 */
using System.Numerics;
using RazorRun.Engine;

namespace RazorRun.Game;

/// <summary>Spawns pimples on the skin at authored spots along the razor's path: (fraction of the path, sideways offset).</summary>
public class PimpleField : Component
{
    public SceneObject? pimple;
    public SplinePath? path;
    public BodyMesh? body;
    [Limit(MaxLength = 256)] public Vector2[] spots = Array.Empty<Vector2>();
    public float scale = 1f;

    protected override void Awake()
    {
        if (pimple == null || path == null)
        {
            Log.Error("[PIMPLES] PimpleField needs pimple and path; no pimples are placed.");
            return;
        }
        // The path must lie on the skin before spots are measured along it, and its own Awake may
        // not have run yet; a repeated Drape does nothing.
        path.GetComponent<PathOnBody>()?.Drape();
        for (int i = 0; i < spots.Length; i++)
        {
            // False only means no skin was hit: position and rotation are still set, so the copy
            // is made anyway.
            if (!PathPlacement.Place(path, body, spots[i].X, spots[i].Y, 0f, true, out var position, out var rotation))
                Log.Warning($"[PIMPLES] spots[{i}] is over no skin; the pimple floats at the path.");
            var copy = Scene.Instantiate(pimple, position, rotation, Transform);
            copy.Name = "Pimple" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            copy.Transform.LocalScale = new Vector3(scale);
        }
    }
}
