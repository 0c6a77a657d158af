/*
 * Turns the JSON of bundle entries into engine objects in two steps. ParseJson checks size,
 * encoding and syntax and hands back an element that outlives its document; the builders for
 * render textures, atlases, materials and bitmap fonts then read that element. Atlases, materials
 * and bitmap fonts ask the AssetBundle by name for the textures or atlas they rest on, so building
 * one can load another. FontFromBytes stands apart and takes raw font bytes. The small readers at
 * the end each check one value and throw InvalidDataException with a message for bad content; the
 * class holds no state between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace Tavra;

/// <summary>
/// The JSON kinds of a bundle: atlases (a texture asset and sprites), materials (a shader and named
/// properties), render textures (size and format) and bitmap fonts (a glyph table over an atlas sprite
/// or a texture). They are read on a worker and finished on the main thread, where the textures they
/// name are loaded from the same bundle.
/// </summary>
internal static class AssetDecoders
{
    /// <summary>
    /// 4,194,304 bytes; an entry of exactly this size is still accepted.
    /// </summary>
    public const int MaxJsonBytes = 4 * 1024 * 1024;

    /// <summary>Parsed JSON waiting for its finish on the main thread.</summary>
    public sealed record Pending(JsonElement Json);

    public static Pending ParseJson(byte[] bytes)
    {
        // The size is tested first, so an oversized entry costs neither the UTF-8 scan nor the
        // parse.
        if (bytes.Length > MaxJsonBytes) throw new InvalidDataException("larger than " + MaxJsonBytes + " bytes");
        // JsonDocument does not check the bytes inside strings while parsing. Without this test,
        // ill-formed text would surface only when a builder reads the string, and as a different
        // exception type.
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new InvalidDataException("not UTF-8 text");
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 32 });
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
            // The document is disposed on return and its elements die with it; Clone gives a copy
            // that stays valid until the finish.
            return new Pending(document.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("not valid JSON: " + e.Message);
        }
    }

    /// <summary>A font file's bytes as a font; one that cannot be read is refused here rather than standing in later.</summary>
    public static Font FontFromBytes(BundleAssetInfo info, byte[] bytes)
    {
        // "face" picks a font within the file. A missing, fractional or negative value falls back
        // to 0 instead of failing the load.
        int face = info.Options.TryGetProperty("face", out var f) && f.IsInt32(out int n) && n >= 0 ? n : 0;
        var font = Font.FromBytes(bytes, info.Name, face);
        if (!font.IsReadable) throw new InvalidDataException("not a font file that can be read");
        return font;
    }

    public static RenderTexture RenderTexture(string name, JsonElement json)
    {
        int width = Int(json, "width"), height = Int(json, "height");
        // Only a missing format means Rgba8; one that is present but unknown is refused by Enum.
        var format = json.TryGetProperty("format", out var f) ? Enum<RenderTextureFormat>(f, "format") : RenderTextureFormat.Rgba8;
        // Depth is on unless the value is the literal false, so a missing property, null or 0
        // keeps it on.
        bool depth = !json.TryGetProperty("depth", out var d) || d.ValueKind != JsonValueKind.False;
        if (width is < 1 or > 16384 || height is < 1 or > 16384) throw new InvalidDataException($"render texture size {width}x{height} is not within 1..16384");
        return new RenderTexture(width, height, format, depth, name);
    }

    public static SpriteAtlas Atlas(string name, JsonElement json, AssetBundle bundle)
    {
        // The texture comes first because each sprite rectangle is checked against its size.
        var texture = TextureNamed(json, bundle);
        float pixelsPerUnit = json.TryGetProperty("pixelsPerUnit", out var p) ? Number(p, "pixelsPerUnit") : 100;
        if (!(pixelsPerUnit > 0)) throw new InvalidDataException("pixelsPerUnit must be positive");
        var sprites = new List<Sprite>();
        if (!json.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array) throw new InvalidDataException("an atlas needs \"sprites\"");
        foreach (var item in list.EnumerateArray())
        {
            string spriteName = Text(item, "name");
            var rect = RectOf(item, "rect");
            // Edges may touch: on a texture 64 wide, x 0 with width 64 fits, while x 1 with width
            // 64 reaches 65 and is refused. Zero-sized rectangles pass.
            if (rect.X < 0 || rect.Y < 0 || rect.Width < 0 || rect.Height < 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
                throw new InvalidDataException($"sprite {spriteName} lies outside the {texture.Width}x{texture.Height} texture");
            // Without a pivot the sprite gets 0.5, 0.5; Z and W only fill the Vector4 and are not
            // used.
            var pivot = item.TryGetProperty("pivot", out var pv) ? Vector(pv, 2) : new Vector4(0.5f, 0.5f, 0, 0);
            var border = item.TryGetProperty("border", out var b) ? Vector(b, 4) : default;
            // X and Z share the width, Y and W the height. In a sprite 10 wide, X 6 and Z 4 just
            // fit, and X 6 with Z 5 does not.
            if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
                throw new InvalidDataException($"the borders of sprite {spriteName} do not fit inside it");
            sprites.Add(new Sprite(texture, rect, new Vector2(pivot.X, pivot.Y), pixelsPerUnit, border, spriteName));
        }
        return new SpriteAtlas(name, texture, sprites);
    }

    public static Material Material(string name, JsonElement json, AssetBundle bundle)
    {
        var material = new Material(Text(json, "shader"), name);
        // Int looks the property up again by name, so only its presence matters here. This setting
        // and those below keep the value the Material was constructed with when the JSON leaves
        // them out.
        if (json.TryGetProperty("renderQueue", out var q)) material.RenderQueue = Int(json, "renderQueue");
        if (json.TryGetProperty("blend", out var b)) material.Blend = Enum<BlendMode>(b, "blend");
        if (json.TryGetProperty("cull", out var c)) material.Cull = Enum<CullMode>(c, "cull");
        if (json.TryGetProperty("depthTest", out var dt)) material.DepthTest = Flag(dt, "depthTest");
        if (json.TryGetProperty("depthWrite", out var dw)) material.DepthWrite = Flag(dw, "depthWrite");
        if (json.TryGetProperty("depthCompare", out var dc)) material.DepthCompare = Enum<CompareFunction>(dc, "depthCompare");
        _ = q;
        if (!json.TryGetProperty("properties", out var properties)) return material;
        if (properties.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"properties\" is not an object");
        foreach (var property in properties.EnumerateObject())
        {
            var value = property.Value;
            // A bare number is short for an object with "float". In an object the first key found
            // in the order of these branches wins, and the others are ignored.
            if (value.ValueKind == JsonValueKind.Number) material.SetFloat(property.Name, Number(value, property.Name));
            else if (value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"material property {property.Name} is neither a number nor an object");
            else if (value.TryGetProperty("color", out var color)) { var v = Vector(color, 3, 4); material.SetColor(property.Name, new Color(v.X, v.Y, v.Z, color.GetArrayLength() > 3 ? v.W : 1)); }
            else if (value.TryGetProperty("vector", out var vector)) material.SetVector(property.Name, Vector(vector, 4));
            else if (value.TryGetProperty("float", out var number)) material.SetFloat(property.Name, Number(number, property.Name));
            else if (value.TryGetProperty("texture", out _))
            {
                var texture = TextureNamed(value, bundle);
                // Textures repeated along lines (chains) say so where their material uses them; the shared
                // texture changes only once the whole entry has read well.
                TextureWrapMode? wrapMode = value.TryGetProperty("wrap", out var wrap) ? Enum<TextureWrapMode>(wrap, "wrap") : null;
                material.SetTexture(property.Name, texture);
                if (value.TryGetProperty("scale", out var s)) { var v = Vector(s, 2); material.SetTextureScale(property.Name, new Vector2(v.X, v.Y)); }
                if (value.TryGetProperty("offset", out var o)) { var v = Vector(o, 2); material.SetTextureOffset(property.Name, new Vector2(v.X, v.Y)); }
                if (wrapMode is { } mode) texture.WrapMode = mode;
            }
            else throw new InvalidDataException($"material property {property.Name} is none of a number, \"color\", \"vector\", \"float\", \"texture\"");
        }
        return material;
    }

    public static Font BitmapFont(string name, JsonElement json, AssetBundle bundle)
    {
        Texture2D texture;
        // Added to each glyph rectangle below. It stays 0, 0 unless a sprite is named, so glyphs
        // are then placed from the texture's own corner.
        Vector2 origin = default;
        if (json.TryGetProperty("atlas", out _))
        {
            var atlas = bundle.LoadAsset(Text(json, "atlas"), AssetKind.Atlas) as SpriteAtlas ?? throw new InvalidDataException($"the bundle has no atlas {Text(json, "atlas")}");
            texture = atlas.Texture;
            if (json.TryGetProperty("sprite", out _))
            {
                var sprite = atlas.GetSprite(Text(json, "sprite")) ?? throw new InvalidDataException($"atlas {atlas.Name} has no sprite {Text(json, "sprite")}");
                origin = new Vector2(sprite.Rect.X, sprite.Rect.Y);
            }
        }
        else texture = TextureNamed(json, bundle);
        float size = Number(Get(json, "size"), "size");
        if (!(size > 0)) throw new InvalidDataException("a bitmap font's size must be positive");
        var lines = new FontLineMetrics(Number(Get(json, "ascent"), "ascent"), Number(Get(json, "descent"), "descent"), Number(Get(json, "lineHeight"), "lineHeight"));
        var glyphs = new List<BitmapGlyph>();
        if (!json.TryGetProperty("glyphs", out var list) || list.ValueKind != JsonValueKind.Array) throw new InvalidDataException("a bitmap font needs \"glyphs\"");
        foreach (var g in list.EnumerateArray())
        {
            // A non-empty "char" wins over "code". If it is missing, empty or not a string, "code"
            // must be a whole number.
            int code = g.TryGetProperty("char", out var ch) && ch.ValueKind == JsonValueKind.String && ch.GetString() is { Length: > 0 } s
                ? CodeOf(s)
                : Int(g, "code");
            var rect = RectOf(g, "rect");
            // Glyph rectangles are relative to the sprite: with the sprite at 100, 40, a glyph at
            // 8, 0 lands at 108, 40. The bounds test has to follow this shift, as it compares with
            // texture coordinates.
            rect = new Rect(rect.X + origin.X, rect.Y + origin.Y, rect.Width, rect.Height);
            if (rect.X < 0 || rect.Y < 0 || rect.Width < 0 || rect.Height < 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
                throw new InvalidDataException($"glyph {code} lies outside the texture");
            var offset = g.TryGetProperty("offset", out var o) ? Vector(o, 2) : default;
            glyphs.Add(new BitmapGlyph(code, rect, new Vector2(offset.X, offset.Y), Number(Get(g, "advance"), "advance")));
        }
        Dictionary<(int, int), float>? kerning = null;
        if (json.TryGetProperty("kerning", out var pairs) && pairs.ValueKind == JsonValueKind.Array)
        {
            kerning = [];
            foreach (var pair in pairs.EnumerateArray())
            {
                var v = Vector(pair, 3);
                // The first two numbers form the key and the third is the amount, so [65, 86,
                // -1.5] stores -1.5 under (65, 86). A repeated pair replaces the earlier one.
                // Floats hold whole numbers exactly up to 16,777,216, beyond the largest Unicode
                // code point.
                kerning[((int)v.X, (int)v.Y)] = v.Z;
            }
        }
        return Font.FromGlyphTable(name, texture, size, lines, glyphs, kerning);
    }

    /// <summary>
    /// Gives the first code point and ignores the rest: "AB" gives 65, and a surrogate pair counts
    /// as one character. ConvertToUtf32 would throw ArgumentException on half a pair, so that case
    /// is caught first and reported as bad data. The text must not be empty.
    /// </summary>
    private static int CodeOf(string text) =>
        char.IsSurrogate(text[0]) && !(text.Length > 1 && char.IsSurrogatePair(text[0], text[1]))
            ? throw new InvalidDataException("a glyph's \"char\" is half a surrogate pair")
            : char.ConvertToUtf32(text, 0);

    private static Texture2D TextureNamed(JsonElement json, AssetBundle bundle)
    {
        string textureName = Text(json, "texture");
        // The cast gives null both for a missing asset and for one of another type, so both end in
        // the same error.
        return bundle.LoadAsset(textureName, AssetKind.Texture) as Texture2D ?? throw new InvalidDataException($"the bundle has no texture {textureName}");
    }

    /// <summary>
    /// Refuses only a missing property; a JSON null is returned as an element and left to the
    /// caller's reader.
    /// </summary>
    private static JsonElement Get(JsonElement json, string property) =>
        json.TryGetProperty(property, out var value) ? value : throw new InvalidDataException($"\"{property}\" is missing");

    /// <summary>
    /// Missing, not a string and empty are all refused alike, so callers get at least one
    /// character.
    /// </summary>
    private static string Text(JsonElement json, string property) =>
        json.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : throw new InvalidDataException($"\"{property}\" is not a text");

    private static int Int(JsonElement json, string property) =>
        json.TryGetProperty(property, out var v) && v.IsInt32(out int n) ? n : throw new InvalidDataException($"\"{property}\" is not a whole number");

    /// <summary>
    /// Finiteness is tested after narrowing to float: 1e39 is a valid double but becomes infinity
    /// as a float, and is refused.
    /// </summary>
    private static float Number(JsonElement value, string what) =>
        value.ValueKind == JsonValueKind.Number && float.IsFinite((float)value.GetDouble()) ? (float)value.GetDouble() : throw new InvalidDataException($"\"{what}\" is not a number");

    private static bool Flag(JsonElement value, string what) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InvalidDataException($"\"{what}\" is not true or false"),
    };

    /// <summary>
    /// TryParse also accepts numeric text such as "99", even when no member has that value;
    /// IsDefined turns those away. Case is ignored, and the message lists the accepted names.
    /// </summary>
    private static T Enum<T>(JsonElement value, string what) where T : struct, Enum =>
        value.ValueKind == JsonValueKind.String && System.Enum.TryParse<T>(value.GetString(), ignoreCase: true, out var e) && System.Enum.IsDefined(e)
            ? e
            : throw new InvalidDataException($"\"{what}\" is no {typeof(T).Name} ({string.Join(", ", System.Enum.GetNames<T>())})");

    /// <summary>
    /// The four numbers are x, y, width and height, in that order; signs and bounds are left to the
    /// caller.
    /// </summary>
    private static Rect RectOf(JsonElement json, string property)
    {
        var v = Vector(Get(json, property), 4);
        return new Rect(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>
    /// Without max the count asked for is exactly min, which must be at least 1 since n[0] is read
    /// unconditionally. Absent components become 0. A FormatException is rethrown as
    /// InvalidDataException, so callers see the same type as from the other readers.
    /// </summary>
    private static Vector4 Vector(JsonElement json, int min, int max = -1)
    {
        try
        {
            var n = TemplateValues.Numbers(json, min, max < 0 ? min : max);
            return new Vector4(n[0], n.Length > 1 ? n[1] : 0, n.Length > 2 ? n[2] : 0, n.Length > 3 ? n[3] : 0);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException(e.Message);
        }
    }

    /// <summary>
    /// Writes a point as decimal separator under any system culture, so 1.5 gives "1.5" even where
    /// a comma is usual.
    /// </summary>
    internal static string Invariant(float value) => value.ToString(CultureInfo.InvariantCulture);
}
