/*
 * Checks opening asset bundles, which are zip archives with a manifest, from memory, files,
 * package entries, web replies and streams, and then loading, caching, unloading and freeing their
 * assets. Sample builds the usual bundle, and BadMakers builds damaged ones, each matched by key
 * to the reason expected in BadBundles. Failures come back as null results with a reason, which
 * the tests read from the error value or from the log captured in Hooked. Asynchronous work
 * completes only as frames run, so those tests drive the engine through WaitFrames. Files live in
 * a temporary folder that Dispose removes after the engine's own teardown.
 */
using System.IO.Compression;
using System.Text;
using Tavra.Tests.Engine;
using Tavra.Tests.Web;
using Tests.Shared;

namespace Tavra.Tests.Content;

public sealed class BundleTests : EngineTestBase
{
    /// <summary>
    /// Two RGBA pixels side by side, red and then blue, so a test can tell whether pixel order and
    /// channels survive decoding.
    /// </summary>
    private static readonly byte[] Red = TestPng.Encode(2, 1, [255, 0, 0, 255, 0, 0, 255, 255]);
    private readonly TempFolder folder = new();

    /// <summary>
    /// The name "red" is used for both a texture and a text to exercise lookup by kind. The readme
    /// starts with a byte order mark, and the template has a child object.
    /// </summary>
    private static TestBundle Sample() => new TestBundle("ui_sample")
        .Add("red", "texture", Red)
        .Add("readme", "text", "\uFEFFhello")
        .Add("hit", "audio", Tavra.Tests.Audio.TestWav.Make(Tavra.Tests.Audio.TestWav.Level(480, 0.5f)))
        .Add("red", "text", "the red one")
        .Add("box", "template", TestBundle.Template(new { name = "box", children = new[] { new { name = "lid" } } }));

    [Fact]
    public void Assets_load_by_name_and_kind_once_each_with_their_manifest_names()
    {
        var bundle = AssetBundle.OpenMemory(Sample().Build())!;
        Assert.Equal("ui_sample", bundle.Name);
        // The shared name is listed once, in manifest order.
        Assert.Equal(["red", "readme", "hit", "box"], bundle.AssetNames);

        // Without a kind, the first manifest entry of that name wins, here the texture rather than
        // the text.
        var texture = Assert.IsType<Texture2D>(bundle.LoadAsset("red"));
        Assert.Equal(("red", 2, 1), (texture.Name, texture.Width, texture.Height));
        // Bytes 4 to 7 are the second pixel, blue at full alpha.
        Assert.Equal([0, 0, 255, 255], texture.Pixels[4..8]);
        // A second load returns the cached object. The cache tells kinds apart, since the text of
        // the same name loads separately below.
        Assert.Same(texture, bundle.LoadAsset<Texture2D>("red"));
        Assert.Equal("the red one", bundle.LoadAsset<TextAsset>("red")!.Text);
        // The byte order mark is dropped from the decoded text.
        Assert.Equal("hello", Assert.IsType<TextAsset>(bundle.LoadAsset("readme")).Text);
        var clip = Assert.IsType<AudioClip>(bundle.LoadAsset("hit", AssetKind.Audio));
        Assert.Equal(("hit", 480L), (clip.Name, clip.Frames));
        Assert.Same(clip, bundle.LoadAsset<AudioClip>("hit"));
        var box = Assert.IsType<SceneObject>(bundle.LoadAsset("box"));
        Assert.Equal("lid", box.Transform.GetChild(0).Owner.Name);
        // A loaded template stays outside the scene, so even a search that includes inactive
        // objects does not find it.
        Assert.Null(SceneObject.FindByName("box", includeInactive: true));
        Assert.Null(bundle.LoadAsset("nothing"));
        // The name exists but not as a texture, so the kind rules it out.
        Assert.Null(bundle.LoadAsset("readme", AssetKind.Texture));
    }

    [Fact]
    public void A_file_opened_twice_gives_two_independent_bundles()
    {
        string path = folder.Write("ui_sample.ab", Sample().Build());
        var first = AssetBundle.OpenFile(path)!;
        var second = AssetBundle.OpenFile("file://" + path)!;
        Assert.NotSame(first.LoadAsset("red"), second.LoadAsset("red"));
        first.Unload(false);
        Assert.False(first.IsLoaded);
        // An unloaded bundle answers with null, even for an asset it was never asked for, while
        // the other bundle goes on working.
        Assert.Null(first.LoadAsset("readme"));
        Assert.Equal("hello", second.LoadAsset<TextAsset>("readme")!.Text);
        // Lookup by name skips the unloaded bundle, although both carry the same name.
        Assert.Same(second, AssetBundle.FindOpen("ui_sample"));
    }

    [Fact]
    public async Task A_bundle_opens_from_a_package_path_stored_or_deflated_and_from_a_web_reply()
    {
        string package = folder["package.zip"];
        using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            // An archive in Create mode allows one open entry at a time, so each entry's stream is
            // closed before the next is created.
            zip.CreateEntry("assets/settings.ini").Open().Dispose();
            using (var s = zip.CreateEntry("assets/AssetBundles/ui/ui_sample.ab", CompressionLevel.NoCompression).Open()) s.Write(Sample().Build());
            using (var s = zip.CreateEntry("assets/AssetBundles/packed.ab", CompressionLevel.Optimal).Open()) s.Write(Sample().Build());
        }
        // The part after "!" names an entry inside the package. The bundle is a zip within a zip,
        // and it must open whether the outer entry is stored or, as with packed.ab, deflated.
        var stored = AssetBundle.OpenFile(package + "!assets/AssetBundles/ui/ui_sample.ab")!;
        Assert.Equal(2, stored.LoadAsset<Texture2D>("red")!.Width);
        Assert.Contains("!assets/AssetBundles/ui/ui_sample.ab", stored.Source);
        Assert.Equal("hello", AssetBundle.OpenFile(package + "!assets/AssetBundles/packed.ab")!.LoadAsset<TextAsset>("readme")!.Text);
        // A missing entry gives null and a log line naming it.
        Assert.Null(AssetBundle.OpenFile(package + "!assets/AssetBundles/none.ab"));
        Assert.Contains(Hooked, h => h.Text.Contains("has no entry assets/AssetBundles/none.ab"));

        using var fetch = WebFetch.Get(package + "!assets/AssetBundles/ui/ui_sample.ab");
        await fetch.Finished;
        Assert.Equal("hello", AssetBundle.OpenMemory(fetch.Bytes)!.LoadAsset<TextAsset>("readme")!.Text);
    }

    [Fact]
    public void A_stream_bundle_reads_lazily_what_each_load_needs()
    {
        var bytes = new TestBundle("big").Add("a", "text", new string('a', 200_000)).Add("b", "text", "bee").Build();
        var stream = new CountingStream(bytes);
        var bundle = AssetBundle.OpenStream(stream)!;
        // The limit is far below the 200,000 bytes of asset "a", so opening cannot have read that
        // asset's data.
        Assert.True(stream.BytesRead < 70_000, "opening read " + stream.BytesRead);
        long afterOpen = stream.BytesRead;
        Assert.Equal("bee", bundle.LoadAsset<TextAsset>("b")!.Text);
        // Loading "b" may read only a little around its three bytes, and must not pass through "a"
        // on the way.
        Assert.True(stream.BytesRead - afterOpen < 200, "loading b read " + (stream.BytesRead - afterOpen));
        Assert.Equal(200_000, bundle.LoadAsset<TextAsset>("a")!.Bytes.Length);
        bundle.Unload(false);
        // The stream belongs to the caller; unloading the bundle leaves it open.
        Assert.False(stream.Disposed);
    }

    [Fact]
    public void Asynchronous_opens_and_loads_finish_at_the_start_of_a_frame()
    {
        var opening = AssetBundle.OpenFileAsync(folder.Write("s.ab", Sample().Build()));
        WaitFrames(opening);
        var bundle = opening.Bundle!;
        var load = bundle.LoadAssetAsync<SceneObject>("box");
        // No frame has run since the request, so the load cannot have finished yet.
        Assert.False(load.IsDone);
        WaitFrames(load);
        Assert.Equal("box", Assert.IsType<SceneObject>(load.Asset).Name);
        // Asynchronous and direct loads share one cache.
        Assert.Same(load.Asset, bundle.LoadAsset("box"));
        var again = bundle.LoadAssetAsync("box");
        // A cached asset needs no work and is done at once, and so is a name that the manifest
        // lacks.
        Assert.True(again.IsDone);
        var missing = bundle.LoadAssetAsync("none");
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);

        var bad = AssetBundle.OpenMemoryAsync([1, 2, 3]);
        WaitFrames(bad);
        // A failed open still finishes; the missing bundle and the error text are what tell it
        // apart from success.
        Assert.Null(bad.Bundle);
        Assert.Contains("zip", bad.Error);
    }

    [Fact]
    public void Unloading_with_objects_destroys_the_template_objects_and_without_keeps_them()
    {
        var keep = AssetBundle.OpenMemory(Sample().Build())!;
        var kept = keep.LoadAsset<SceneObject>("box")!;
        var texture = keep.LoadAsset<Texture2D>("red")!;
        keep.Unload(false);
        Assert.True(kept.IsAlive());
        // After Unload(false) the template is still alive and can still be copied, children
        // included.
        var copy = ObjectCopier.Copy(kept);
        Assert.Equal("lid", copy.Transform.GetChild(0).Owner.Name);
        Assert.Equal(2, texture.Width);

        var drop = AssetBundle.OpenMemory(Sample().Build())!;
        var dropped = drop.LoadAsset<SceneObject>("box")!;
        var dropCopy = ObjectCopier.Copy(dropped);
        drop.Unload(true);
        Assert.False(dropped.IsAlive());
        // Copies are independent of the template, so destroying it with the bundle does not touch
        // them.
        Assert.True(dropCopy.IsAlive());

        // The template object of the bundle unloaded without its objects goes once nothing refers to it.
        Assert.True(AssetBundle.FreeUnusedAssets() >= 1);
        // The local variable does not count as a reference here, and neither does the copy made
        // from the template, so the object is destroyed although the test still holds it.
        Assert.False(kept.IsAlive());
    }

    /// <summary>
    /// Gives a test a component whose field points at a chosen object, so that the object counts as
    /// referred to.
    /// </summary>
    public sealed class RefersTo : Component
    {
        public SceneObject? Target;
    }

    [Fact]
    public void A_template_of_an_unloaded_bundle_whose_parts_refer_to_it_still_goes()
    {
        var bundle = AssetBundle.OpenMemory(Sample().Build())!;
        var box = bundle.LoadAsset<SceneObject>("box")!;
        // A part of the template refers back to its root, as a view's controls refer to their view.
        box.Transform.GetChild(0).Owner.Add<RefersTo>().Target = box;
        // The count is shared by all bundles, so it is compared with its earlier value. It drops
        // by one although the template has two objects: box and its lid count together.
        int templates = AssetBundle.TemplateObjectCount;
        bundle.Unload(false);

        Assert.True(AssetBundle.FreeUnusedAssets() >= 1);
        // A reference from within the template itself does not keep it alive; otherwise the link
        // from lid to box would hold it forever.
        Assert.False(box.IsAlive());
        Assert.Equal(templates - 1, AssetBundle.TemplateObjectCount);
    }

    [Fact]
    public void Freeing_unused_assets_lets_go_of_what_no_component_refers_to()
    {
        var bundle = AssetBundle.OpenMemory(Sample().Build())!;
        var red = bundle.LoadAsset<Texture2D>("red")!;
        var readme = bundle.LoadAsset<TextAsset>("readme")!;
        new SceneObject("shows red").Add<QuadRenderer>().Texture = red;
        // The renderer refers to the texture, so only the text is let go, giving 1.
        Assert.Equal(1, AssetBundle.FreeUnusedAssets());
        Assert.Same(red, bundle.LoadAsset("red"));
        // Still held here, so it comes back rather than a second copy.
        Assert.Same(readme, bundle.LoadAsset("readme"));
    }

    /// <summary>
    /// Each maker receives a bundle holding the text "hello" and returns bytes with one defect. The
    /// size edits look for 5, the length of that text. Replace changes nothing when its pattern is
    /// absent, so the patterns must match the manifest's exact spelling. Cutting 30 bytes removes
    /// the zip end record, which takes at least 22, and the oversized manifest has 5,242,880 bytes
    /// against a limit of 4,194,304.
    /// </summary>
    private static readonly Dictionary<string, Func<TestBundle, byte[]>> BadMakers = new()
    {
        ["not a zip"] = _ => Encoding.UTF8.GetBytes("just some text that is no zip at all"),
        ["empty"] = _ => [],
        ["truncated"] = b => b.Build()[..^30],
        ["no manifest"] = _ => Zip(("other.txt", [1])),
        ["wrong magic"] = b => b.Build(b.Manifest(magic: "something")),
        ["newer version"] = b => b.Build(b.Manifest(version: 2)),
        ["manifest not json"] = b => b.Build(Encoding.UTF8.GetBytes("{\"magic\": ")),
        ["missing entry"] = b => b.Build(Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(b.Manifest()).Replace("text/readme", "text/gone"))),
        ["size lie"] = b => b.Build(Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(b.Manifest()).Replace("\"size\":5", "\"size\":6"))),
        ["deflated manifest"] = _ => Zip(("manifest.json", new byte[5000]), deflate: true),
        ["size past any file"] = b => b.Build(Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(b.Manifest()).Replace("\"size\":5", "\"size\":99999999999999"))),
        ["oversized manifest"] = _ => Zip(("manifest.json", new byte[5 * 1024 * 1024])),
        ["unknown kind"] = b => b.Build(Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(b.Manifest()).Replace("\"text\"", "\"weird\""))),
    };

    /// <summary>
    /// Pairs a key of BadMakers with a fragment of the expected error; a new row needs an entry
    /// under the same key there.
    /// </summary>
    public static TheoryData<string, string> BadBundles => new()
    {
        { "not a zip", "no zip end record" },
        { "empty", "too short" },
        { "truncated", "zip" },
        { "no manifest", "no manifest.json" },
        { "wrong magic", "magic" },
        { "newer version", "format version 2" },
        { "manifest not json", "not valid JSON" },
        { "missing entry", "has no entry text/gone" },
        { "size lie", "bytes in the zip" },
        { "deflated manifest", "is not stored" },
        { "size past any file", "no valid size" },
        { "oversized manifest", "larger than 4194304 bytes" },
        { "unknown kind", "unknown kind" },
    };

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void A_bad_bundle_opens_as_nothing_with_a_reason(string what, string reason)
    {
        var bytes = BadMakers[what](new TestBundle("bad").Add("readme", "text", "hello"));
        // The Try form hands the reason to the caller, whereas OpenMemory below returns null and
        // writes the same reason to the log as an error.
        Assert.False(AssetBundle.TryOpenMemory(bytes, out var bundle, out var error), what);
        Assert.Null(bundle);
        Assert.Contains(reason, error);
        Assert.Null(AssetBundle.OpenMemory(bytes));
        Assert.Contains(Hooked, h => h.Kind == LogKind.Error && h.Text.Contains(reason));
    }

    [Fact]
    public void A_corrupted_or_undecodable_asset_loads_as_nothing_with_a_reason()
    {
        var bytes = new TestBundle("bad").Add("readme", "text", "hello").Add("pic", "texture", [1, 2, 3, 4]).Build();
        // The text is stored uncompressed, so it can be found in the raw bytes. ASCII decoding
        // yields one character per byte, which makes the character index a byte offset.
        int at = Encoding.ASCII.GetString(bytes).IndexOf("hello", StringComparison.Ordinal);
        // "hello" becomes "jello" with its length unchanged, so the size still agrees and only the
        // hash gives it away. The bundle therefore opens, and the failure appears when the asset
        // is loaded.
        bytes[at] = (byte)'j';
        var bundle = AssetBundle.OpenMemory(bytes)!;
        Assert.Null(bundle.LoadAsset("readme"));
        Assert.Contains(Hooked, h => h.Text.Contains("\"readme\" of bundle bad") && h.Text.Contains("hash"));
        // These four bytes match their hash but do not decode as an image, so the failure comes
        // one step later.
        Assert.Null(bundle.LoadAsset("pic"));
        Assert.Contains(Hooked, h => h.Text.Contains("\"pic\" of bundle bad") && h.Text.Contains("not a readable image"));
        var load = bundle.LoadAssetAsync("readme");
        WaitFrames(load);
        Assert.Null(load.Asset);
        // The asynchronous load carries its reason on the operation itself.
        Assert.Contains("hash", load.Error);
    }

    /// <summary>
    /// Builds an archive with a single entry, for cases that TestBundle would not produce.
    /// </summary>
    private static byte[] Zip((string Name, byte[] Bytes) entry, bool deflate = false)
    {
        using var memory = new MemoryStream();
        // Disposing the archive writes its central directory, so that must happen before ToArray.
        // leaveOpen keeps the memory stream usable afterwards.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        using (var s = zip.CreateEntry(entry.Name, deflate ? CompressionLevel.Optimal : CompressionLevel.NoCompression).Open())
            s.Write(entry.Bytes);
        return memory.ToArray();
    }

    /// <summary>
    /// Runs frames on the test's thread until the operation finishes. The short sleep gives
    /// background work time between frames, and the cap of 500 rounds, about a second or more,
    /// turns a hang into a failed assertion.
    /// </summary>
    private void WaitFrames(AsyncOperation operation)
    {
        for (int i = 0; i < 500 && !operation.IsDone; i++)
        {
            Thread.Sleep(2);
            Frame();
        }
        Assert.True(operation.IsDone);
    }

    public override void Dispose()
    {
        // The engine is torn down before the folder is deleted, so that its cleanup comes before
        // the files go.
        base.Dispose();
        folder.Dispose();
    }
}

/// <summary>A seekable stream over bytes that counts what is read from it.</summary>
internal sealed class CountingStream(byte[] bytes) : MemoryStream(bytes, writable: false)
{
    /// <summary>
    /// Counts bytes actually returned, not bytes asked for, so a short read at the end adds only
    /// what it delivered.
    /// </summary>
    public long BytesRead { get; private set; }

    public bool Disposed { get; private set; }

    public override int Read(byte[] buffer, int offset, int count)
    {
        int n = base.Read(buffer, offset, count);
        BytesRead += n;
        return n;
    }

    /// <summary>
    /// Goes through the array overload, so a read by either route is counted exactly once.
    /// </summary>
    public override int Read(Span<byte> buffer)
    {
        var bytes = new byte[buffer.Length];
        int n = Read(bytes, 0, bytes.Length);
        bytes.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    protected override void Dispose(bool disposing)
    {
        // Records that someone closed the stream, which lets a test check that the bundle did not.
        Disposed = true;
        base.Dispose(disposing);
    }
}
