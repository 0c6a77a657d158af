/*
 * Tests how CFileChecker hands out handles on the game package, and how it finds and reads files
 * there and in the data folder. The constructor writes a small package and drops any checker left
 * over, so the first getInstance call in a test starts fresh on that package. Tests that need a
 * filled pool run InitFreeFilePtr through Frames, without the engine's frame loop. The checker is
 * a class-wide singleton, so Dispose must release its handles and free it before the next test.
 */
using System.IO.Compression;
using Client.Core;
using Client.Tests.Core;
using Client.Update;
using Revurar;

namespace Client.Tests.Update;

public sealed class CFileCheckerTests : IDisposable
{
    private readonly CoreFixture fixture = new(withPackage: false);

    /// <summary>
    /// Keeps each value that is set, so a test can check the course of the progress as well as its
    /// end; reads as 0 before the first one.
    /// </summary>
    private sealed class Slider : IProgressSlider
    {
        public List<float> Values { get; } = [];
        public float value { get => Values.LastOrDefault(); set => Values.Add(value); }
    }

    private sealed class Label : IProgressText
    {
        public List<string> Texts { get; } = [];
        public string text { get => Texts.LastOrDefault() ?? ""; set => Texts.Add(value); }
    }

    public CFileCheckerTests()
    {
        // The block must end before a test opens the package, because the zip's directory is
        // written when the archive is closed.
        using (var zip = ZipFile.Open(fixture.PackageFile, ZipArchiveMode.Create))
        {
            for (var i = 0; i < 248; i++) zip.CreateEntry($"assets/filler/{i}.txt");
            Write(zip, "assets/settings.ini", "[app settings] key=1");
            Write(zip, "assets/AssetBundles/ui/ui_main.ab", "bundle");
            // GetAssetPath gives the path used at run time. With its base swapped for "assets" it
            // becomes the entry name, so the package follows the game's own path rule.
            Write(zip, GlobalPath.GetAssetPath("skybox", "skybox").Replace(GlobalPath.PATH_BASE_APK, "assets"), "sky");
        }
        CSingleton<CFileChecker>.freeInstance();
    }

    /// <summary>
    /// The handles are released while the instance still knows them; after freeInstance they could
    /// no longer be reached through it. The fixture goes last because those handles are open on its
    /// package.
    /// </summary>
    public void Dispose()
    {
        CFileChecker.getInstance().Release();
        CSingleton<CFileChecker>.freeInstance();
        fixture.Dispose();
    }

    private static void Write(ZipArchive zip, string name, string text)
    {
        // The writer is closed on return, which an archive in create mode needs before the next
        // entry can be made.
        using var writer = new StreamWriter(zip.CreateEntry(name).Open());
        writer.Write(text);
    }

    /// <summary>
    /// Drives the routine by hand and counts its yields, ignoring what it yields. A routine that
    /// ends before its first yield gives 0.
    /// </summary>
    private static int Frames(System.Collections.IEnumerator routine)
    {
        var frames = 0;
        while (routine.MoveNext()) frames++;
        return frames;
    }

    [Fact]
    public void The_pool_maps_its_handles_over_frames_once()
    {
        var checker = CFileChecker.getInstance();
        var slider = new Slider();
        var label = new Label();
        // 250 entries: two steps with more to map, then the step that finishes, for each of 3 handles.
        Assert.Equal(6, Frames(checker.InitFreeFilePtr(3, slider, label)));
        Assert.Equal(3, checker._lstFreeFilePtr.Count);
        // The texts fit steps of 100 out of 19500, cut down to whole percents: 300 is 1.54 and
        // shows 1%, 500 is 2.56 and shows 2%, 600 is 3.08 and shows 3%. The slider runs the other
        // way, down from 1.
        Assert.Equal(["0%", "1%", "1%", "2%", "2%", "3%"], label.Texts);
        Assert.Equal(1 - 600 / 19500f, slider.Values[^1], 5);
        // With the pool already filled, a second call ends without a yield and adds no handles.
        Assert.Equal(0, Frames(checker.InitFreeFilePtr(3, slider, label)));
        Assert.Equal(3, checker._lstFreeFilePtr.Count);
    }

    [Fact]
    public void The_pool_moves_the_start_views_canvas_slider_and_its_label()
    {
        var slider = new Tavra.SceneObject("slider").Add<Client.UI.CSlider>();
        var label = new Tavra.SceneObject("Label").Add<Client.UI.CText>();
        Frames(CFileChecker.getInstance().InitFreeFilePtr(3, slider, label));
        Assert.Equal(1 - 600 / 19500f, slider.Value, 5);
        Assert.Equal("3%", label.Text);
    }

    [Fact]
    public void A_failed_mapping_is_logged_and_ends_the_routine()
    {
        // No package can be opened at this path, so the routine must end on its first step. It
        // also has to accept null for the slider and the label.
        GlobalPath.PATH_DATA = fixture.Root + "/missing.apk";
        var checker = CFileChecker.getInstance();
        Assert.Equal(0, Frames(checker.InitFreeFilePtr(3, null, null)));
        Assert.Empty(checker._lstFreeFilePtr);
        Assert.Contains("InitFreeFilePtr error -1", CoreFixture.TakeFileLines());
    }

    [Fact]
    public void Four_threads_get_two_pooled_and_two_new_handles_each_their_own()
    {
        var checker = CFileChecker.getInstance();
        Frames(checker.InitFreeFilePtr(3, null, null));
        // Taking one of the three handles leaves two for four threads. The list is copied after
        // that, so it holds just the two that threads can still get from the pool.
        var worker = checker.GetFreeFilePtr();
        var pooled = checker._lstFreeFilePtr.ToList();
        var handles = new IntPtr[4];
        var again = new IntPtr[4];
        var found = new bool[4];
        // Each thread writes to its own index, so the arrays need no lock, and they are read after
        // the joins. Asking twice shows that a thread keeps the handle it got first.
        var threads = Enumerable.Range(0, 4).Select(i => new Thread(() =>
        {
            handles[i] = checker.GetThreadCheckFilePtr();
            again[i] = checker.GetThreadCheckFilePtr();
            found[i] = checker.CheckFileInApk("assets/settings.ini") && !checker.CheckFileInApk("assets/none.ini");
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(handles, again);
        Assert.All(handles, h => Assert.NotEqual(IntPtr.Zero, h));
        // Five different handles in all, the worker's and one for each thread, make 4 after the
        // subtraction.
        Assert.Equal(4, handles.Append(worker).Distinct().Count() - 1);
        Assert.Equal(2, handles.Count(pooled.Contains));
        Assert.All(found, Assert.True);
        Assert.Empty(checker._lstFreeFilePtr);
        var lines = CoreFixture.TakeFileLines();
        // Four lines, though each thread asks at least twice: the id is logged when a thread gets
        // its handle, not when it is found again. The two threads that met an empty pool log a
        // second line.
        Assert.Equal(4, lines.Count(l => l.StartsWith("Error: GetThreadCheckFilePtr id = ")));
        Assert.Equal(2, lines.Count(l => l == "Error: GetThreadCheckFilePtr no free File IntPtr"));

        checker.Release();
        // The library answers a closed handle with BadArgument, which is how the test sees that
        // Release closed it.
        Assert.All(handles, h => Assert.Equal(ResultCodes.BadArgument, ZEDuzovOZI.qn_unzip_find(h, "assets/settings.ini", 1)));
        // The package worker's handle is not the pool's to close.
        Assert.Equal(0, ZEDuzovOZI.qn_unzip_find(worker, "assets/settings.ini", 1));
        ZEDuzovOZI.qn_unzip_cleanup(worker);
    }

    [Fact]
    public void Release_closes_the_free_handles_too()
    {
        var checker = CFileChecker.getInstance();
        Frames(checker.InitFreeFilePtr(2, null, null));
        var free = checker._lstFreeFilePtr.ToList();
        checker.Release();
        Assert.Empty(checker._lstFreeFilePtr);
        Assert.Empty(checker._dicCheckFilePtr);
        Assert.All(free, h => Assert.Equal(ResultCodes.BadArgument, ZEDuzovOZI.qn_unzip_find(h, "assets/settings.ini", 1)));
        Assert.Contains("Error: Clear   _dicCheckFilePtr", CoreFixture.TakeFileLines());
    }

    [Fact]
    public void Paths_are_found_and_read_in_the_data_folder_and_in_the_package()
    {
        var checker = CFileChecker.getInstance();
        var local = Path.Combine(fixture.DataFolder, "note.txt");
        File.WriteAllText(local, "local text");
        var packaged = GlobalPath.PATH_BASE_APK + "/settings.ini";

        Assert.True(checker.CheckFileExists(local, false));
        Assert.False(checker.CheckFileExists(local + ".none", false));
        Assert.True(checker.CheckFileExists(packaged, true));
        Assert.False(checker.CheckFileExists(GlobalPath.PATH_BASE_APK + "/none.ini", false));
        Assert.Equal("local text", checker.LoadFileData(local));
        Assert.Equal("", checker.LoadFileData(local + ".none"));
        // Drops the lines logged so far, so the checks below see those of the package read alone.
        CoreFixture.TakeFileLines();

        Assert.Equal("[app settings] key=1", checker.LoadFileData(packaged));
        var lines = CoreFixture.TakeFileLines();
        Assert.Contains($"strFullPath = {packaged}  exist = True base = assets/settings.ini", lines);
        Assert.Contains($"Error: read apk file path = {packaged}", lines);
        Assert.Equal("", checker.LoadFileData(GlobalPath.PATH_BASE_APK + "/none.ini"));
        // A missing entry gives empty text without reaching the read that logs this line.
        Assert.DoesNotContain(CoreFixture.TakeFileLines(), l => l.Contains("read apk file path"));
    }

    [Fact]
    public void Asset_names_find_their_bundle_files()
    {
        var checker = CFileChecker.getInstance();
        Assert.True(checker.CheckFileByName("ui_main"));
        Assert.False(checker.CheckFileByName("ui_other"));
        Assert.True(checker.CheckFileByName("skybox"));
        Assert.False(checker.CheckFileByName(""));
    }

    [Fact]
    public void Without_a_handle_a_package_file_is_taken_as_present_and_that_is_logged()
    {
        GlobalPath.PATH_DATA = fixture.Root + "/missing.apk";
        var checker = CFileChecker.getInstance();
        // True here does not prove that the file exists; the log line is what tells the two cases
        // apart.
        Assert.True(checker.CheckFileInApk("assets/anything"));
        Assert.Equal(IntPtr.Zero, checker.GetThreadCheckFilePtr());
        Assert.Contains(CoreFixture.TakeFileLines(), l => l.Contains("no package handle") && l.Contains("assets/anything"));
    }
}
