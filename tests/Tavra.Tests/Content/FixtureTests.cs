using Tavra.Tests.Engine;

namespace Tavra.Tests.Content;

/// <summary>
/// Inputs the mutation fuzzer (tests/Content.Fuzz) found faults with: invalid UTF-8 inside texts, numbers
/// that are lists, a template of two roots that left one behind. Each must open as nothing or load with
/// plain reasons, leaving no template object behind once its bundle is unloaded.
/// </summary>
public sealed class FixtureTests : EngineTestBase
{
    private static readonly string[] RuntimeTexts = ["Exception:", "Object reference not set", "Index was outside", "Specified cast is not valid", "Cannot transcode", "requires an element of type"];

    public static TheoryData<string> Fixtures()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures")).Order()) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_kept_fuzzer_input_loads_as_nothing_or_with_plain_reasons(string fixture)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", fixture));
        if (AssetBundle.TryOpenMemory(bytes, out var bundle, out var error))
        {
            foreach (var info in bundle!.Assets)
                if (info.Kind != AssetKind.Scene && bundle.LoadAsset(info.Name, info.Kind) is SceneObject template)
                    ObjectCopier.Copy(template).DestroyNow();
            bundle.Unload(true);
        }
        else Assert.DoesNotContain(RuntimeTexts, t => error!.Contains(t));
        Assert.DoesNotContain(Hooked, h => RuntimeTexts.Any(h.Text.Contains));
        Assert.Equal(0, TemplateHolder.Transform.ChildCount);
    }
}
