/*
 * Collects a snapshot of a run (scene, player, saved state, event counts, sound, log, finale,
 * island, timings) into one JSON tree. Build reads the live runtime, singletons and RunInfo's
 * delegates when it is called, so the values are those of that moment. Its helpers each return a
 * new node for one section. Nothing is written to disk here; the caller receives the tree.
 */
using System.Text.Json.Nodes;

namespace Quorvel.Desktop.Host;

/// <summary>The JSON report of a run.</summary>
public static class Report
{
    public static JsonObject Build(GameApp app, Host.TimingHistogram frameMs, Host.TimingHistogram updateMs)
    {
        var rt = app.Runtime;
        var r = new JsonObject
        {
            ["scene"] = rt.Scenes.ActiveScene,
            ["levelIndex"] = GameDataManager.Instance.LevelIndex,
            ["frames"] = rt.Time.FrameCount,
            ["gameTime"] = Math.Round(rt.Time.RealTimeSinceStartup, 4),
        };
        // Either an unset delegate or one that returns null ends as a null "player"; the key
        // itself stays in the report.
        var p = RunInfo.Player?.Invoke();
        r["player"] = p == null ? null : new JsonObject
        {
            ["hp"] = p.hp,
            ["status"] = p.status,
            ["acceptInput"] = p.acceptInput,
            ["position"] = new JsonArray(Math.Round(p.x, 3), Math.Round(p.y, 3), Math.Round(p.z, 3)),
            ["followers"] = p.followers,
        };
        // An unset delegate also reads as 0, so 0 does not prove that a level was played without
        // earning gold.
        r["levelGold"] = RunInfo.LevelGold?.Invoke() ?? 0;
        // The text is parsed so that it nests as JSON instead of an escaped string; malformed text
        // throws here and no report is returned.
        r["playInfo"] = JsonNode.Parse(PlayerData.Instance.playInfo.ToJson());
        r["trackRecords"] = new JsonArray(RunInfo.TrackRecords.Select(t => (JsonNode)JsonValue.Create(t)!).ToArray());
        var events = new JsonObject();
        // Ordinal order keeps the keys in the same sequence whatever the culture or the order of
        // counting, so two reports can be compared as text.
        foreach (var (k, v) in EventManager.Instance.SendCounts.OrderBy(kv => kv.Key, StringComparer.Ordinal)) events[k] = v;
        r["events"] = events;
        r["openScreens"] = new JsonArray(UIScreen.OpenScreens(rt).Select(s => (JsonNode)JsonValue.Create(s)!).ToArray());
        // "sounds" is a count only when the backend is a RecordingAudio; null means not counted,
        // unlike 0.
        r["audio"] = new JsonObject
        {
            ["musicClip"] = rt.Audio.MusicClip,
            ["musicVolume"] = Math.Round(rt.Audio.MusicVolume, 4),
            ["sounds"] = rt.Audio is RecordingAudio rec ? rec.Played.Count : null,
        };
        r["log"] = new JsonObject { ["errors"] = rt.Log.Errors, ["warnings"] = rt.Log.Warnings };
        r["finale"] = Quorvel.Game.Finales.FinaleInfo.ToJson();
        r["island"] = IslandJson();
        // With no frame times recorded, "frameMs" repeats the update times, so equal figures may
        // be one histogram shown twice. Null marks a finale, allocation or worst-frame figure that
        // was not measured; a negative WorstFrame is the sign for the last.
        r["perf"] = new JsonObject
        {
            ["frameMs"] = Stats(frameMs.Count > 0 ? frameMs : updateMs),
            ["updateMs"] = Stats(updateMs),
            ["finaleFrameMs"] = app.FinaleFrameMs.Count > 0 ? Stats(app.FinaleFrameMs) : null,
            ["physicsMs"] = new JsonObject { ["mean"] = Math.Round(app.Crowd.MeanPhysicsMs, 4), ["max"] = Math.Round(app.Crowd.MaxPhysicsMs, 4) },
            ["followers"] = new JsonObject { ["peak"] = app.Crowd.PeakFollowers, ["updateMsEach"] = Math.Round(app.Crowd.UpdateMsPerFollower, 5),
                ["updateMsAt100"] = app.Crowd.UpdateMsAtHundred is double u ? Math.Round(u, 4) : null },
            ["allocBytesPerFrame"] = app.AllocatedBytesPerFrame is double a ? Math.Round(a) : null,
            ["memory"] = Memory(),
            ["hitches"] = app.Hitches.Count,
            ["worstFrame"] = app.Hitches.WorstFrame < 0 ? null : new JsonObject
            {
                ["frame"] = app.Hitches.WorstFrame,
                ["ms"] = Math.Round(app.Hitches.WorstMs, 4),
                ["scene"] = app.Hitches.WorstScene,
            },
        };
        return r;
    }

    /// <summary>The process's resident memory now and at its peak, in MB.</summary>
    static JsonObject Memory()
    {
        var (now, peak) = NativeHeap.Resident();
        // The shift divides by 1,048,576 and drops the fraction: 157,286,399 bytes gives 149, not
        // 150.
        return new JsonObject { ["residentMB"] = now >> 20, ["peakResidentMB"] = peak >> 20 };
    }

    /// <summary>The island scene's state, or null outside it.</summary>
    static JsonObject? IslandJson()
    {
        var s = Quorvel.Game.Islands.IslandReport.Snapshot();
        if (s == null) return null;
        var o = new JsonObject
        {
            ["diamonds"] = s.Diamonds,
            ["unlockBuilds"] = new JsonArray(s.UnlockBuilds.Select(i => (JsonNode)i).ToArray()),
            ["buildings"] = new JsonArray(s.Buildings.Select(b => (JsonNode)new JsonObject { ["id"] = b.Id, ["bought"] = b.Bought, ["ready"] = b.Ready }).ToArray()),
            ["warShipPeopleNums"] = s.WarShipPeopleNums,
            ["warShipMax"] = s.WarShipMax,
            ["fightStep"] = s.FightStep,
            ["buildGuideStep"] = s.BuildGuideStep,
        };
        // Without soldier counts the key is left out, not set to null.
        if (s.Soldiers is { } n) o["soldiers"] = new JsonObject { ["player"] = n.player, ["enemy"] = n.enemy };
        return o;
    }

    /// <summary>
    /// Percentiles are bin middles held between the smallest and largest sample, and their rank
    /// rounds down. For samples 10 and 20, p99 takes rank floor(0.99 * 1) = 0, whose bin middle of
    /// about 9.987 is raised to 10, while max is 20.
    /// </summary>
    static JsonObject Stats(Host.TimingHistogram values)
    {
        if (values.Count == 0) return new JsonObject { ["median"] = 0, ["p99"] = 0, ["max"] = 0 };
        return new JsonObject
        {
            ["median"] = Math.Round(values.Percentile(0.5), 4),
            ["p99"] = Math.Round(values.Percentile(0.99), 4),
            ["max"] = Math.Round(values.Max, 4),
        };
    }
}
