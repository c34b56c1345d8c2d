/*
 * Tests a board layout against its rules and throws a BoardLayoutException at the first one
 * broken. Check walks the areas and their loops, testing shapes and names and entering sockets in
 * the two dictionaries through AddSocket. Links are set aside until the walk is over, so a link
 * may name a socket that comes later in the file. The cycle search then runs over the finished
 * links, and the start lamp is looked up last. The dictionaries are not cleared between runs, so
 * use a new instance for each layout.
 */
using System.Collections.Generic;
using System.Globalization;
using static Game.Circuit.BoardLayout;

namespace Game.Circuit;

/// <summary>
/// The rules a board file must keep so that the board builds and plays: well-formed points and
/// rectangles, loops of at least two distinct consecutive points, socket names unique across the
/// board, links between existing sockets without a cycle (power is handed down without a visited
/// set), and a start lamp that is a lamp socket.
/// </summary>
internal sealed class BoardLayoutCheck
{
    private readonly string file;
    /// <summary>
    /// Role by socket name, with batteries and branch lamps included. AddSocket fills it; links and
    /// the start lamp are looked up in it.
    /// </summary>
    private readonly Dictionary<string, SocketRole> sockets = new();
    /// <summary>
    /// For each socket, the names it feeds. AddSocket writes both dictionaries together, so a name
    /// found in sockets can be indexed here without a further test.
    /// </summary>
    private readonly Dictionary<string, List<string>> downstream = new();

    public BoardLayoutCheck(string file) => this.file = file;

    /// <summary>
    /// Builds the exception without throwing it. Callers write the throw themselves, which lets the
    /// compiler see that the path ends there.
    /// </summary>
    private BoardLayoutException Fail(string field, string problem) => new($"{file}: {field}: {problem}");

    public void Check(BoardLayout layout)
    {
        CheckRect(layout.Floor, "floor");
        if (layout.Areas.Length == 0) throw Fail("areas", "the board has no area");
        // Area names have a set of their own, so an area may share its name with a socket but not
        // with another area.
        var areaNames = new HashSet<string>();
        var links = new List<(string Field, Link Link)>();
        for (int a = 0; a < layout.Areas.Length; a++)
        {
            var area = layout.Areas[a];
            string at = $"areas[{a}]";
            if (area is null) throw Fail(at, "missing");
            CheckName(area.Name, at + ".name");
            if (!areaNames.Add(area.Name)) throw Fail(at + ".name", $"'{area.Name}' is used twice");
            CheckRect(area.DragArea, at + ".dragArea");
            for (int i = 0; i < area.Plates.Length; i++) CheckRect(area.Plates[i], $"{at}.plates[{i}]");
            if (area.Zone is { } z)
            {
                if (z.Cost < 0) throw Fail(at + ".zone.cost", "a price cannot be negative");
                if (z.Covers.Length == 0) throw Fail(at + ".zone.covers", "a zone covers at least one rectangle");
                for (int i = 0; i < z.Covers.Length; i++) CheckRect(z.Covers[i], $"{at}.zone.covers[{i}]");
                CheckPoint(z.SignAt, at + ".zone.signAt");
                CheckPoint(z.SignSize, at + ".zone.signSize");
                // CheckPoint has already proved that both numbers exist and are finite. A NaN
                // would slip through here, because comparing it with zero gives false.
                if (z.SignSize[0] <= 0f || z.SignSize[1] <= 0f) throw Fail(at + ".zone.signSize", "the sign needs a width and a height");
            }
            for (int l = 0; l < area.Loops.Length; l++)
            {
                var loop = area.Loops[l];
                string lat = $"{at}.loops[{l}]";
                if (loop is null) throw Fail(lat, "missing");
                CheckLoop(loop, lat);
                if (loop.Links is null) continue;
                for (int k = 0; k < loop.Links.Length; k++)
                {
                    if (loop.Links[k] is null) throw Fail($"{lat}.links[{k}]", "missing");
                    links.Add(($"{lat}.links[{k}]", loop.Links[k]));
                }
            }
        }
        foreach (var (field, link) in links) CheckLink(link, field);
        // Must follow the link checks: Visit indexes downstream by target name, and CheckLink has
        // proved that those targets exist.
        CheckAcyclic();
        if (!sockets.TryGetValue(layout.StartLamp ?? "", out var role)) throw Fail("startLamp", $"no socket '{layout.StartLamp}'");
        if (role != SocketRole.Lamp) throw Fail("startLamp", $"'{layout.StartLamp}' is a {role} socket, not a lamp socket");
    }

    private void CheckLoop(Loop loop, string at)
    {
        CheckName(loop.Name, at + ".name");
        // The length problem is worked out here but thrown inside CheckPath, before any point is
        // looked at.
        CheckPath(loop.Points, at + ".points", loop.Points.Length < 2 ? "a loop needs at least two points" : null);
        AddSocket(BatteryName(loop), SocketRole.Battery, at + ".name");
        for (int s = 0; s < loop.Sockets.Length; s++)
        {
            var socket = loop.Sockets[s];
            string sat = $"{at}.sockets[{s}]";
            if (socket is null) throw Fail(sat, "missing");
            CheckName(socket.Name, sat + ".name");
            if (socket.Role == SocketRole.Battery) throw Fail(sat + ".role", "a battery socket is a loop's first point, not a socket on it");
            CheckPoint(socket.At, sat + ".at");
            AddSocket(socket.Name, socket.Role, sat + ".name");
        }
        if (loop.Junction is { } j)
        {
            CheckPoint(j.At, at + ".junction.at");
            CheckPath(j.Branch, at + ".junction.branch", j.Branch.Length == 0 ? "a branch needs at least one point" : null);
            // The branch is closed through the junction's point, which is not in its own list.
            // CheckPath cannot see those two joints, so junction to first point and last point to
            // junction are compared here.
            if (Same(j.At, j.Branch[0]) || Same(j.Branch[^1], j.At)) throw Fail(at + ".junction.branch", "the branch repeats the junction's point");
            CheckPoint(j.Lamp, at + ".junction.lamp");
            AddSocket(BranchLampName(loop), SocketRole.Lamp, at + ".junction");
        }
    }

    private void CheckPath(float[][] points, string at, string? problem)
    {
        if (problem is not null) throw Fail(at, problem);
        for (int i = 0; i < points.Length; i++) CheckPoint(points[i], $"{at}[{i}]");
        // A second pass, because Same reads a neighbour that the first pass must already have
        // proved to be a pair of numbers.
        for (int i = 0; i < points.Length; i++)
        {
            // Wraps round to close the loop. With four points, index 3 is compared with index 0,
            // so a file must not repeat the first point at the end.
            int next = (i + 1) % points.Length;
            // A branch of one point gives next = (0 + 1) % 1 = 0, itself, and is let through.
            if (next != i && Same(points[i], points[next])) throw Fail($"{at}[{next}]", "repeats the point before it");
        }
    }

    /// <summary>
    /// Exact comparison: points a hair apart count as distinct. Both arrays must have passed
    /// CheckPoint.
    /// </summary>
    private static bool Same(float[] a, float[] b) => a[0] == b[0] && a[1] == b[1];

    private void AddSocket(string name, SocketRole role, string field)
    {
        if (!sockets.TryAdd(name, role)) throw Fail(field, $"socket '{name}' is defined twice");
        downstream[name] = new List<string>();
    }

    private void CheckLink(Link link, string at)
    {
        if (!sockets.ContainsKey(link.From ?? "")) throw Fail(at + ".from", $"no socket '{link.From}'");
        // One link per source, because the builder assigns a socket's targets instead of adding to
        // them, and a second link would replace the first.
        if (downstream[link.From!].Count > 0) throw Fail(at + ".from", $"'{link.From}' is linked twice");
        for (int i = 0; i < link.To.Length; i++)
        {
            var to = link.To[i];
            if (to is null || !sockets.ContainsKey(to)) throw Fail($"{at}.to[{i}]", $"no socket '{to}'");
            // The cycle search would find this too, but here the message can name the exact field.
            if (to == link.From) throw Fail($"{at}.to[{i}]", "a socket cannot feed itself");
            downstream[link.From!].Add(to);
        }
    }

    private void CheckAcyclic()
    {
        var state = new Dictionary<string, int>(); // 1 on the current walk, 2 done
        // Starts from every socket, since a circle may be out of reach from the others.
        foreach (var name in downstream.Keys) Visit(name, state);
    }

    /// <summary>
    /// Depth-first walk. With A to B to C to A, all three hold 1 when A is met again, and that
    /// throws. With A feeding B and C, which both feed D, D already holds 2 on the second arrival,
    /// so shared targets are allowed.
    /// </summary>
    private void Visit(string name, Dictionary<string, int> state)
    {
        state.TryGetValue(name, out int s);
        if (s == 2) return;
        if (s == 1) throw Fail("links", $"power runs in a circle through '{name}'");
        state[name] = 1;
        foreach (var next in downstream[name]) Visit(next, state);
        state[name] = 2;
    }

    private void CheckName(string name, string at)
    {
        if (string.IsNullOrWhiteSpace(name)) throw Fail(at, "a name is needed");
        if (name.Contains('/')) throw Fail(at, $"'{name}' cannot hold '/'");
    }

    private void CheckPoint(float[] p, string at)
    {
        if (p is null || p.Length != 2) throw Fail(at, "a point is [x, z]");
        if (!float.IsFinite(p[0]) || !float.IsFinite(p[1])) throw Fail(at, "not a finite number");
    }

    private void CheckRect(float[] r, string at)
    {
        if (r is null || r.Length != 4) throw Fail(at, "a rectangle is [minX, maxX, minZ, maxZ]");
        // Comes before the min and max test, where a NaN would make both comparisons false and
        // pass.
        foreach (var v in r)
            if (!float.IsFinite(v)) throw Fail(at, "not a finite number");
        if (r[0] >= r[1] || r[2] >= r[3])
            throw Fail(at, string.Create(CultureInfo.InvariantCulture, $"min must be below max ([{r[0]}, {r[1]}, {r[2]}, {r[3]}])"));
    }
}
