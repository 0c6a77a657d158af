using System.Globalization;
using Audio.Bench;
using Bench.Shared;
using Tavra;

// Figures of the audio layer in one run, rounds interleaved, medians compared. --quick: fewer rounds.
// Last line: "audio bench: mix-ratio=R mix-bytes=B manager-bytes=M voice-ratio=V poll-bytes=P" (mix-ratio is
// our time over the hand loop's: at most 1.5; bytes are managed bytes a buffer and a physics step: 0;
// voice-ratio is the voice layer's transfer throughput over a plain HttpClient's: at least 0.8; poll-bytes
// the managed bytes a voice poll allocates, the larger of idle and with a transfer in flight: 0).
bool quick = args.Contains("--quick");
int rounds = quick ? 5 : 15;
var clock = new VirtualTimeSource();
Engine.Reset(clock);
EngineLog.Output = TextWriter.Null;
var inv = CultureInfo.InvariantCulture;

var mix = new MixWork();
var (ours, peer) = InterleavedRounds.Run(rounds, mix.Engine, mix.HandLoop);
double ratio = ours / peer;
double mixBytes = (double)mix.MixerBytes / MixWork.Buffers;
Console.WriteLine(string.Format(inv,
    "mix: {0} voices of 16-bit stereo 48 kHz clips into {1}-frame buffers, {2} s of sound: the mixer {3:F1} ms, a hand loop over the same 16-bit samples (convert, scale, add, clamp) {4:F1} ms: ratio {5:F2} (target <= 1.5); the mixer reads the clips as floats decoded at load, the hand loop the 16-bit samples",
    MixWork.Voices, MixWork.BufferFrames, MixWork.Seconds, ours, peer, ratio));
Console.WriteLine(string.Format(inv, "mix allocations: {0:F1} bytes a buffer (target 0)", mixBytes));

Engine.Reset(clock);
EngineLog.Output = TextWriter.Null;
var manager = new ManagerWork(clock);
double managerBytes = manager.BytesPerStep();
Console.WriteLine(string.Format(inv, "manager: {0} sounds playing, {1} physics steps: {2:F1} bytes a step (target 0)", ManagerWork.Sounds, ManagerWork.Steps, managerBytes));

await using var voice = await VoiceWork.StartAsync();
var (layer, plain) = InterleavedRounds.Run(rounds, voice.Layer, voice.Plain);
double voiceRatio = plain / layer;
Console.WriteLine(string.Format(inv,
    "voice: {0} exchanges of a {1} KB recording (upload, then download into a file) on loopback: the voice layer {2:F1} ms, a plain HttpClient doing the same requests {3:F1} ms: throughput ratio {4:F2} (target >= 0.8); the layer runs each request on the thread pool and hands its completion over in the poll, which the waiting thread calls in a loop; the HttpClient is awaited",
    VoiceWork.Exchanges, VoiceWork.RecordingBytes / 1024, layer, plain, voiceRatio));
var (idlePoll, busyPoll) = voice.PollBytes();
double pollBytes = Math.Max(idlePoll, busyPoll);
Console.WriteLine(string.Format(inv, "voice poll: {0} polls: {1:F1} bytes a poll with nothing pending, {2:F1} with an upload in flight (target 0)", VoiceWork.Polls, idlePoll, busyPoll));
bool met = ratio <= 1.5 && mixBytes == 0 && managerBytes == 0 && voiceRatio >= 0.8 && pollBytes == 0;
Console.WriteLine(met ? "targets met" : "target missed");
Console.WriteLine(string.Format(inv, "audio bench: mix-ratio={0:F2} mix-bytes={1:F0} manager-bytes={2:F0} voice-ratio={3:F2} poll-bytes={4:F0}",
    ratio, mixBytes, managerBytes, voiceRatio, pollBytes));
return met ? 0 : 1;
