/// <summary>
/// The effects registry of a level: effect templates by key, with a spawn that places a fresh copy
/// at a point and removes it after a while. Copies are not pooled. The table is built when the
/// controller starts, so with <see cref="BaseController.autoInit"/> it is ready at creation.
/// </summary>
public class VFXManager : BaseController
{
    public GenericItem[] vfxAssets = Array.Empty<GenericItem>();

    /// <summary>The lookup table built from <see cref="vfxAssets"/> at start; none before.</summary>
    public Dictionary<string, GenericItem>? vfxAssetsDictionary;

    /// <summary>The template registered under <paramref name="key"/> (case-sensitive), or none.</summary>
    public Template? GetVFX(string key)
    {
        if (vfxAssetsDictionary is null)
        {
            Game.Log.Error($"VFXManager on {Name} has not started; there is no effect \"{key}\" yet.");
            return null;
        }
        if (key is null) return null;
        return vfxAssetsDictionary.TryGetValue(key, out GenericItem? entry) ? entry.item : null;
    }

    /// <summary>
    /// A new copy of the effect under <paramref name="key"/> at <paramref name="position"/>, upright in
    /// world axes at the root of the active scene, destroyed <paramref name="destroyAfter"/> seconds of
    /// game time later when that is above 0; none when the key is unknown.
    /// </summary>
    public SceneObject? QuickSpawn(string key, Vector3 position, float destroyAfter = 0f)
    {
        Template? template = GetVFX(key);
        if (template is null) return null;
        SceneObject spawned = EngineObject.Instantiate(template, position, Quaternion.Identity);
        if (destroyAfter > 0f) EngineObject.Destroy(spawned, destroyAfter);
        return spawned;
    }

    protected override IEnumerator Initializing()
    {
        var table = new Dictionary<string, GenericItem>(StringComparer.Ordinal);
        if (vfxAssets is not null)
        {
            foreach (GenericItem? entry in vfxAssets)
            {
                // An authoring slip skips its entry with a line in the log; the rest of the table still works.
                if (entry is null || entry.key is null)
                {
                    Game.Log.Error($"VFXManager on {Name}: an effect entry has no key and is skipped.");
                    continue;
                }
                if (!table.TryAdd(entry.key, entry))
                    Game.Log.Error($"VFXManager on {Name}: the effect key \"{entry.key}\" is listed twice; the first entry is kept.");
            }
        }
        vfxAssetsDictionary = table;
        yield break;
    }
}
