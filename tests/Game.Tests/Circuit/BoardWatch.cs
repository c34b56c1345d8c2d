using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Circuit;
using Game.Frame;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Circuit;

/// <summary>
/// What must hold on the circuit board after every frame of play. The first fault is kept,
/// named by the run's label and the frame.
/// <list type="bullet">
/// <item>No warning or error in the log but the ones the game writes on purpose.</item>
/// <item>Money in 0..max; the income rate finite and not negative.</item>
/// <item>Every part on the board is docked once: in a grid record or in an open socket, or held
/// by the pointer. A part at rest lies on its cell (which names it) or its socket. Grid records
/// and sockets name only parts on the board, cells at most once each.</item>
/// <item>Parts are kept: per type, Σ 2^(level − 1) changes only by a level-1 part bought or a
/// part sold (paid its refund in that frame); a merge leaves it as it was.</item>
/// </list>
/// The docking checks allow <see cref="GraceFrames"/>: a released part goes back at the end of
/// the frame and its cell takes it at the next physics step.
/// </summary>
public sealed class BoardWatch
{
    public const int GraceFrames = 20;
    private const float DockTolerance = 0.05f;

    private readonly World world;
    private readonly LogScan log;
    private readonly string label;
    private readonly Dictionary<object, int> badSince = new();
    private readonly HashSet<object> badNow = new();
    private readonly Dictionary<QX_Part, int> levels = new();
    private readonly Dictionary<QX_Part, int> seen = new();
    private int money = -1;

    public BoardWatch(World world, string label)
    {
        this.world = world;
        log = new LogScan(world);
        this.label = label;
    }

    public string? Fault { get; private set; }

    /// <summary>Parts that came onto the board after the first frame watched (bought).</summary>
    public int Created { get; private set; }

    public void AfterFrame()
    {
        if (Fault is not null) return;
        long frame = world.Time.FrameCount;
        CheckLog(frame);
        var gc = world.Controllers.Find<GameController>();
        var manager = world.Controllers.Find<QX_CircuitManager>();
        var grid = world.Controllers.Find<QX_GridController>();
        if (gc is null || manager is null || grid is null) return;

        if (gc.currentMoney is < 0 or > GameController.MaxMoney) Fail(frame, $"money {gc.currentMoney}");
        var income = world.Controllers.Find<IncomeRateCalculator>();
        if (income is not null && (!float.IsFinite(income.AverageIncomePerSecond) || income.AverageIncomePerSecond < 0f))
            Fail(frame, $"income rate {income.AverageIncomePerSecond}");
        if (!float.IsFinite(gc.incomeRate)) Fail(frame, $"controller income rate {gc.incomeRate}");

        badNow.Clear();
        CheckDocking(frame, grid, manager);
        foreach (var key in new List<object>(badSince.Keys))
            if (!badNow.Contains(key)) badSince.Remove(key);
        CheckKept(frame, gc);
    }

    private void CheckLog(long frame)
    {
        if (log.Next() is { } line) Fail(frame, line);
    }

    private void CheckDocking(long frame, QX_GridController grid, QX_CircuitManager manager)
    {
        var records = grid.addedParts;
        if (grid.usedSlots != records.Count) Fail(frame, $"usedSlots {grid.usedSlots} with {records.Count} grid records");
        var cellOwner = new QX_Part?[QX_GridController.maxSlots];
        foreach (var r in records)
        {
            if (!OnBoard(r.part))
            {
                Bad(frame, r, $"a grid record for cell {r.gridIndex} names a part that is gone");
                continue;
            }
            if (r.gridIndex is < 0 or >= QX_GridController.maxSlots)
                Bad(frame, r, $"{Describe(r.part)} recorded in cell {r.gridIndex}");
            else if (cellOwner[r.gridIndex] is { } other)
                Bad(frame, r, $"{Describe(r.part)} and {Describe(other)} both recorded in cell {r.gridIndex}");
            else cellOwner[r.gridIndex] = r.part;
        }
        foreach (var slot in manager.slots)
        {
            if (slot.slottedPart is not { } held) continue;
            if (!OnBoard(held)) Bad(frame, slot, $"socket {slot.Name} holds a part that is gone");
            else if (held.attachedCircuitSlot != slot)
                Bad(frame, slot, $"socket {slot.Name} holds {Describe(held)}, which names {held.attachedCircuitSlot?.Name ?? "no socket"}");
            else if (!slot.Owner.ActiveInHierarchy) Bad(frame, slot, $"{Describe(held)} docked in {slot.Name}, which is not open");
        }

        var parts = world.Components<QX_Part>();
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (!OnBoard(p)) continue;
            var record = grid.FindItem(p);
            var socket = p.attachedCircuitSlot.IsAlive() && p.attachedCircuitSlot!.slottedPart == p ? p.attachedCircuitSlot : null;
            bool held = p.movement.IsAlive() && p.movement!.isDragged;
            if (record is not null && socket is not null) Bad(frame, p, $"{Describe(p)} is both in grid cell {record.gridIndex} and in socket {socket.Name}");
            else if (held) continue;
            else if (record is null && socket is null) Bad(frame, p, $"{Describe(p)} at {p.Transform.Position} is neither in a cell nor in a socket");
            else if (record is not null && record.gridIndex is >= 0 and < QX_GridController.maxSlots)
            {
                var cell = grid.gridSlots[record.gridIndex];
                var shows = cell.Object.GetComponent<QX_GridSlot>()!.slottedPart;
                if (Vector3.Distance(p.Transform.Position, cell.Position) > DockTolerance)
                    Bad(frame, p, $"{Describe(p)} of cell {record.gridIndex} rests at {p.Transform.Position}, the cell is at {cell.Position}");
                else if (shows != p)
                    Bad(frame, p, $"{Describe(p)} rests on cell {record.gridIndex}, whose cell holds {(shows is null ? "nothing" : Describe(shows))}");
            }
            else if (socket is not null && Vector3.Distance(p.Transform.Position, socket.Transform.Position) > DockTolerance)
                Bad(frame, p, $"{Describe(p)} of socket {socket.Name} rests at {p.Transform.Position}, the socket is at {socket.Transform.Position}");
        }
    }

    // Σ 2^(level − 1) per type: a merge of two level-L parts into one of L + 1 keeps it.
    private void CheckKept(long frame, GameController gc)
    {
        Span<long> vanished = stackalloc long[3];
        Span<long> grown = stackalloc long[3];
        var parts = world.Components<QX_Part>();
        int stamp = (int)frame;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (!OnBoard(p)) continue;
            seen[p] = stamp;
            if (levels.TryGetValue(p, out int before))
            {
                if (p.partLevel != before) grown[(int)p.type] += Weight(p.partLevel) - Weight(before);
                if (p.partLevel < before) Fail(frame, $"{Describe(p)} fell from level {before}");
            }
            else if (money >= 0)
            {
                Created++;
                if (p.partLevel != 1) Fail(frame, $"{Describe(p)} appeared at level {p.partLevel}; the shop sells level 1");
            }
            levels[p] = p.partLevel;
        }
        QX_Part? gone = null;
        foreach (var (p, at) in seen)
        {
            if (at == stamp) continue;
            vanished[(int)p.type] += Weight(levels[p]);
            gone = p;
        }
        if (gone is not null)
            foreach (var p in new List<QX_Part>(seen.Keys))
                if (seen[p] != stamp)
                {
                    seen.Remove(p);
                    levels.Remove(p);
                }

        int paid = gc.currentMoney - money;
        for (int t = 0; t < 3 && money >= 0; t++)
        {
            long lost = vanished[t] - grown[t];
            if (lost == 0) continue;
            var type = (QX_PartType)t;
            // What is left over is a sale: one part, and its refund in the money (unless at the cap).
            if (lost < 0) Fail(frame, $"{type} levels grew by {-lost} (in 2^(level−1)) with no part merged away");
            else if (paid < QX_Bin.Refund(type) && gc.currentMoney != GameController.MaxMoney)
                Fail(frame, $"{type} parts worth {lost} (in 2^(level−1)) left the board and the money moved by {paid}, not a refund of {QX_Bin.Refund(type)}");
        }
        money = gc.currentMoney;
    }

    private static long Weight(int level) => 1L << (level - 1);

    private static bool OnBoard(QX_Part? p) => p.IsAlive() && !p!.IsLeaving;

    private static string Describe(QX_Part p) => $"{p.type} level {p.partLevel}";

    // A docking fault counts only once it has lasted more than the grace frames.
    private void Bad(long frame, object key, string what)
    {
        badNow.Add(key);
        if (!badSince.TryGetValue(key, out int since)) badSince[key] = (int)frame;
        else if (frame - since > GraceFrames) Fail(frame, $"for {frame - since} frames: {what}");
    }

    private void Fail(long frame, string what) => Fault ??= $"{label}, frame {frame}: {what}";
}
