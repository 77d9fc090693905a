#!/usr/bin/env python3
"""Runs a command and reports where its resident memory goes.

Samples VmRSS / VmHWM of the process every few milliseconds (the time line shows when the peak is
reached: start-up, window, first frame, later), and reads /proc/PID/smaps periodically; the last
readable snapshot is summed per mapping: the C heap, other anonymous memory, and each mapped file
(anonymous pages of a file's mapping are its relocated or written data). Only the process started
here is read.

usage: rss-profile.py [--every-ms N] [--top N] [--timeline FILE] -- COMMAND ...
"""
import os
import subprocess
import sys
import time
from collections import defaultdict


def status(pid):
    out = {}
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            key, _, rest = line.partition(":")
            if key in ("VmRSS", "VmHWM", "RssAnon", "RssFile", "RssShmem"):
                out[key] = int(rest.split()[0])
    return out


def smaps(pid):
    groups = defaultdict(lambda: [0, 0])  # name -> [file-backed kB, anonymous kB]
    name = None
    with open(f"/proc/{pid}/smaps") as f:
        for line in f:
            parts = line.split()
            if not parts:
                continue
            if "-" in parts[0] and not parts[0].endswith(":"):
                path = parts[5] if len(parts) > 5 else ""
                if path == "":
                    name = "[anon]"
                elif path.startswith("/memfd:") or path.startswith("/dev/shm") or path.startswith("/SYSV"):
                    name = "[shared memory] " + path.split("/")[-1].split(" ")[0]
                elif path.startswith("/"):
                    name = os.path.basename(path)
                else:
                    name = path
                continue
            if parts[0] == "Anonymous:":
                groups[name][1] += int(parts[1])
            elif parts[0] == "Rss:":
                groups[name][0] += int(parts[1])
    # Rss counted everything; keep only the file-backed part in the first column.
    for g in groups.values():
        g[0] -= g[1]
    return groups


def main():
    args = sys.argv[1:]
    every = 0.005
    timeline_path = None
    top = 25
    while args and args[0] != "--":
        if args[0] == "--every-ms":
            every = float(args[1]) / 1000
            args = args[2:]
        elif args[0] == "--top":
            top = int(args[1])
            args = args[2:]
        elif args[0] == "--timeline":
            timeline_path = args[1]
            args = args[2:]
        else:
            sys.exit(__doc__)
    if not args:
        sys.exit(__doc__)
    command = args[1:]
    start = time.monotonic()
    proc = subprocess.Popen(command, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
    timeline = []
    snapshot = None
    last_smaps = 0.0
    while proc.poll() is None:
        try:
            s = status(proc.pid)
            now = time.monotonic() - start
            timeline.append((now, s.get("VmRSS", 0), s.get("VmHWM", 0), s.get("RssAnon", 0), s.get("RssFile", 0)))
            if now - last_smaps > 0.25:
                snapshot = smaps(proc.pid)
                last_smaps = now
        except (FileNotFoundError, ProcessLookupError, PermissionError):
            break
        time.sleep(every)
    output = proc.communicate()[0]
    for line in output.splitlines():
        if "peak_rss_mb" in line or "page_faults" in line or "overhead" in line or line.startswith("frame_ms"):
            print(line)
    if timeline_path:
        with open(timeline_path, "w") as f:
            f.write("seconds,vmrss_kb,vmhwm_kb,rss_anon_kb,rss_file_kb\n")
            for row in timeline:
                f.write("%.3f,%d,%d,%d,%d\n" % row)
    if timeline:
        # The time line in steps: the first sample past each further 10 MiB.
        print("time line (s: VmRSS MiB, anon / file):")
        mark = 0
        for t, rss, hwm, anon, filed in timeline:
            if rss >= mark:
                print("  %6.3f: %6.1f  (%5.1f / %5.1f)" % (t, rss / 1024, anon / 1024, filed / 1024))
                mark = rss + 10 * 1024
        peak = max(timeline, key=lambda r: r[1])
        print("  peak VmRSS %.1f MiB at %.3f s; VmHWM %.1f MiB" % (peak[1] / 1024, peak[0], max(r[2] for r in timeline) / 1024))
    if snapshot:
        total_file = sum(g[0] for g in snapshot.values())
        total_anon = sum(g[1] for g in snapshot.values())
        print("last snapshot: %.1f MiB file-backed, %.1f MiB anonymous" % (total_file / 1024, total_anon / 1024))
        for name, (filed, anon) in sorted(snapshot.items(), key=lambda kv: -(kv[1][0] + kv[1][1]))[:top]:
            print("  %-40s %7.1f MiB  (file %6.1f, anon %6.1f)" % (name[:40], (filed + anon) / 1024, filed / 1024, anon / 1024))


if __name__ == "__main__":
    main()
