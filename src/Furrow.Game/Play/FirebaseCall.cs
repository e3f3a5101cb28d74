using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Platform;
using static Furrow.Game.Play.GameEvents;

namespace Furrow.Game.Play;

/// <summary>
/// Analytics hooks for scene buttons: each records its level event with <see cref="LevelIndex"/>.
/// The hooks record whatever the network says; the service queues or drops as it sees fit.
/// </summary>
public sealed class FirebaseCall : Component
{
    /// <summary>The level number the hooks report; a scene may set it, otherwise every hook reports 0.</summary>
    public int LevelIndex { get; set; }

    public void LevelPause() => Record(LevelKind.Pause);
    public void LevelResume() => Record(LevelKind.Resume);
    public void LevelRestart() => Record(LevelKind.Restart);
    public void LevelHome() => Record(LevelKind.Home);
    public void LevelComplete() => Record(LevelKind.Complete);
    public void LevelFail() => Record(LevelKind.Fail);
    public void LevelStart() => Record(LevelKind.Start);
    public void LevelSelect() => Record(LevelKind.Select);
    public void LevelNext() => Record(LevelKind.Next);
    public void SelectVehicle() => Record(LevelKind.SelectVehicle);

    private void Record(LevelKind kind) =>
        Services.Analytics.Record(LevelEvent(kind, LevelIndex.ToString(CultureInfo.InvariantCulture)));
}
