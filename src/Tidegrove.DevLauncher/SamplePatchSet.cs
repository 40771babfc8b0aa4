namespace Tidegrove.DevLauncher;

/// <summary>One patch set the sample publishes.</summary>
/// <param name="Number">The set's number in the manifest; sets are published in rising order.</param>
/// <param name="Edition">The scripts' edition it carries (the project's HotFixEdition, src/HotFix/Editions/NAME/).</param>
/// <param name="SignedEdition">The edition number its scripts are signed with: higher than every earlier set's, since
/// a player refuses scripts older than any it has run.</param>
/// <param name="Overlays">The folders of the sample content laid over it for this set's build, in order; a set lays
/// the earlier sets' folders too, so it keeps what they changed.</param>
public sealed record SamplePatchSet(int Number, string Edition, int SignedEdition, IReadOnlyList<string> Overlays);
