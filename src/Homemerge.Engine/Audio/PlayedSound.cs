namespace Homemerge.Engine.Audio;

/// <summary>
/// One start of a clip as <see cref="RecordingAudioBackend"/> saw it: on which source, when
/// (real seconds and frame), whether as a one-shot, and whether it could be heard then.
/// </summary>
public sealed record PlayedSound(string Clip, AudioSource Source, double Time, long Frame, bool OneShot, bool Audible)
{
    public override string ToString() => $"{Clip}@{Time:0.###}{(OneShot ? " once" : "")}{(Audible ? "" : " (silent)")}";
}
