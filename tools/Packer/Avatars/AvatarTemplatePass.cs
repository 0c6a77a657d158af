/*
 * Fills the clip nodes of avatar templates from the built-in figures, working on the raw JSON of
 * bundle assets. Apply sends template assets to Fill, which parses one, asks Components for its
 * CAvatar entries, and matches each against AvatarFigures by model name and then by clip name.
 * BundleBuilder.Read runs this after its own checks and before ViewTemplatePass, so that pass sees
 * the filled bytes.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Tavra;

namespace Packer;

/// <summary>
/// The authoring step of avatar templates: a template whose <c>CAvatar</c> names one of the generated models
/// gets each clip node's length and timed events from the model's clip of the node's clip name, so the
/// events live once, with their clip. Other templates pass unchanged.
/// </summary>
public static class AvatarTemplatePass
{
    public static List<BundleBuilder.Asset> Apply(List<BundleBuilder.Asset> assets) =>
        assets.Select(a => a.Kind == AssetKind.Template ? Fill(a) : a).ToList();

    private static BundleBuilder.Asset Fill(BundleBuilder.Asset asset)
    {
        var text = Encoding.UTF8.GetString(asset.Bytes);
        // A cheap text search spares templates without an avatar the parse and keeps their bytes
        // exactly as read.
        if (!text.Contains("\"CAvatar\"", StringComparison.Ordinal)) return asset;
        var root = JsonNode.Parse(text);
        bool changed = false;
        foreach (var avatar in Components(root, "CAvatar"))
        {
            var values = avatar["values"] as JsonObject;
            string? model = (string?)values?["m_avatarRender"]?["name_model"];
            var figure = AvatarFigures.All.FirstOrDefault(f => f.Name == model);
            // An unknown or absent model skips the component, but once the figure is known an
            // unmatched clip name stops the pack.
            if (figure is null || values?["m_animationMotion"]?["lstAniamtion"] is not JsonArray nodes) continue;
            foreach (var node in nodes.OfType<JsonObject>())
            {
                string clipName = (string?)node["m_clipName"] ?? "";
                var clip = figure.Clips.FirstOrDefault(c => c.Name == clipName);
                if (clip is null) throw new PackerException($"{asset.From}: clip node {clipName} names no clip of {model}");
                node["m_fLength"] = clip.Length;
                // The fresh array replaces events already on the node. A trigger is a fraction of
                // the clip: an event at 0.5 in a clip of length 2 gives 0.25, and a zero-length
                // clip gives 0 instead of dividing by zero.
                var events = new JsonArray();
                foreach (var e in clip.Events)
                    events.Add(new JsonObject
                    {
                        ["m_strEventID"] = e.Name,
                        ["m_strName"] = e.Name,
                        ["m_fRateTrigger"] = clip.Length > 0 ? e.Time / clip.Length : 0,
                        ["m_strParamSet"] = e.Parameter,
                    });
                node["m_lstClipEvent"] = events;
                changed = true;
            }
        }
        if (!changed) return asset;
        return asset with { Bytes = Encoding.UTF8.GetBytes(root!.ToJsonString()) };
    }

    /// <summary>
    /// Walks the tree lazily, depth first; a null node yields nothing. The ToList snapshots let
    /// Fill edit nodes between results.
    /// </summary>
    private static IEnumerable<JsonObject> Components(JsonNode? node, string type)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["components"] is JsonArray list)
                    foreach (var c in list.OfType<JsonObject>())
                        if ((string?)c["type"] == type) yield return c;
                foreach (var (_, child) in o.ToList())
                    foreach (var c in Components(child, type)) yield return c;
                break;
            case JsonArray a:
                foreach (var item in a.ToList())
                    foreach (var c in Components(item, type)) yield return c;
                break;
        }
    }
}
