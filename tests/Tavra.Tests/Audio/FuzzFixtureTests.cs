/*
 * Hands every file in the AudioFixtures/fuzz folder to AudioClip.FromBytes and expects an
 * InvalidDataException within 20 seconds. The folder is listed at run time, so a new input needs
 * no change here. A further test damages a good Ogg file to show that page checksums are compared.
 */
namespace Tavra.Tests.Audio;

/// <summary>Inputs the sound fuzzer found faults with: each is refused with a reason, at once.</summary>
public class FuzzFixtureTests
{
    public static TheoryData<string> Fixtures()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "AudioFixtures", "fuzz")).Order()) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public async Task A_kept_input_is_refused_with_its_reason(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "AudioFixtures", "fuzz", name));
        // Runs on another thread so that the test can give up waiting; a decoder caught in a loop
        // is reported but not stopped.
        var read = Task.Run(() => AudioClip.FromBytes(bytes, name));
        // Some of them once kept the decoder searching for ever.
        var first = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(ReferenceEquals(first, read), name + " was still being read after 20 s");
        var e = await Assert.ThrowsAsync<InvalidDataException>(() => read);
        Assert.NotEmpty(e.Message);
    }

    [Fact]
    public void A_clean_file_passes_the_page_check_and_a_damaged_page_is_named()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "AudioFixtures", "short.ogg"));
        Assert.Equal(24_000, AudioClip.FromBytes(bytes, "short").Frames);
        // Flips a single bit, which a CRC is sure to notice. The read above shows that the file
        // was good until then.
        bytes[200] ^= 1;
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromBytes(bytes, "short"));
        Assert.Contains("is damaged (its CRC does not match)", e.Message);
    }
}
