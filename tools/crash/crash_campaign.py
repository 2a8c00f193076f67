#!/usr/bin/env python3
"""Crash campaign: SIGKILL the headless autoplay at random moments and count what was lost.

Each kill: start `--headless --autoplay --speed 10 --progress FILE` on one data folder (the same folder
every time, so each run continues the last one's save), wait a random time, SIGKILL it, then check
  * the save record: it must read as a JSON object of strings (else: an unreadable save);
  * play lost: the progress file holds, after every engine frame, the engine time and the record's
    change counter ("__age__"). The save holds the counter of its last write. Everything after the
    first frame whose counter is above the saved one did not reach the save: lost = time of the last
    complete frame - time of that frame + one frame (the one the kill cut short). 0 when the save
    holds the last counter reached;
  * statistics: every record that reached the SDK's queue file or its journal is remembered.
Statistics are switched on in a copy of the content, pointed at a collection server on 127.0.0.1
that this script runs. At the end the game runs cleanly until its queue is empty; a record that
was ever stored and neither reached the server nor is still queued is a lost one.

Run on demand (not in CI):  python3 tools/crash/crash_campaign.py --kills 1000
"""

import argparse
import json
import os
import random
import shutil
import signal
import statistics
import subprocess
import sys
import tempfile
import threading
import time
from http.server import BaseHTTPRequestHandler, ThreadingHTTPServer
from urllib.parse import parse_qs

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
FRAME = 1.0 / 60
MODULUS = 233


def norm(text):
    """One record's canonical text, or None when it is not a record object."""
    try:
        value = json.loads(text) if isinstance(text, str) else text
    except ValueError:
        return None
    if not isinstance(value, dict):
        return None
    return json.dumps(value, sort_keys=True, ensure_ascii=False)


class Collector:
    def __init__(self):
        self.lock = threading.Lock()
        self.received = set()
        self.posts = 0
        self.bad = 0

    def take(self, body, encrypted):
        if encrypted:
            key = len(body) % MODULUS or MODULUS
            text = bytes(b ^ key for b in body).decode('utf-8', 'replace')
        else:
            text = parse_qs(body.decode('utf-8', 'replace')).get('updata', [''])[0]
        try:
            items = json.loads(text)
        except ValueError:
            items = None
        with self.lock:
            self.posts += 1
            if not isinstance(items, list):
                self.bad += 1
                return False
            for item in items:
                n = norm(item)
                if n is None:
                    self.bad += 1
                else:
                    self.received.add(n)
            return True


def serve(collector):
    class Handler(BaseHTTPRequestHandler):
        def do_POST(self):
            length = int(self.headers.get('Content-Length') or 0)
            body = self.rfile.read(length) if length > 0 else b''
            ok = self.path.startswith('/batchdataupload') and collector.take(body, self.headers.get('isEncrypt') == '1')
            self.send_response(200 if ok else 400)
            self.send_header('Content-Length', '2')
            self.end_headers()
            self.wfile.write(b'ok')

        def log_message(self, *args):
            pass

    server = ThreadingHTTPServer(('127.0.0.1', 0), Handler)
    server.daemon_threads = True
    threading.Thread(target=server.serve_forever, kwargs={'poll_interval': 0.2}, daemon=True).start()
    return server


def read_record(data):
    """'missing', 'ok' with the saved counter, or 'unreadable'."""
    path = os.path.join(data, 'game', 'record_title07')
    if not os.path.exists(path):
        return 'missing', None
    try:
        with open(path, encoding='utf-8') as f:
            value = json.load(f)
        if not isinstance(value, dict) or not all(isinstance(v, str) for v in value.values()):
            return 'unreadable', None
        return 'ok', int(value.get('__age__', '0'))
    except (ValueError, UnicodeDecodeError):
        return 'unreadable', None


def play_lost(progress, saved_age):
    """Seconds of play the save does not hold, from the progress file of the killed run."""
    frames = []
    with open(progress, encoding='ascii', errors='replace') as f:
        for line in f:
            if not line.endswith('\n'):
                break  # cut short by the kill
            parts = line.split()
            if len(parts) == 2:
                frames.append((float(parts[0]), int(parts[1])))
    if not frames:
        return 0.0, 0.0
    last_time = frames[-1][0]
    for t, age in frames:
        if age > saved_age:
            return last_time - t + FRAME, last_time
    return 0.0, last_time


def queued_records(data):
    """Every record text in the SDK's queue file and its journal's additions (what reached the disk)."""
    found = set()
    folder = os.path.join(data, 'qxsdk')
    path = os.path.join(folder, 'QXStatis_Storage_Key')
    if os.path.exists(path):
        try:
            with open(path, encoding='utf-8') as f:
                items = json.load(f)
            for item in items if isinstance(items, list) else []:
                n = norm(item)
                if n:
                    found.add(n)
        except (ValueError, UnicodeDecodeError):
            pass
    journal = path + '.journal'
    if os.path.exists(journal):
        with open(journal, encoding='utf-8', errors='replace') as f:
            for line in f:
                if line.startswith('+') and line.endswith('\n'):
                    n = norm(line[1:])
                    if n:
                        found.add(n)
    return found


def queued_records_live(data):
    """The records a start would still upload (the queue as the game reads it): file plus journal, minus removals."""
    folder = os.path.join(data, 'qxsdk')
    path = os.path.join(folder, 'QXStatis_Storage_Key')
    texts = {}
    next_id = 0
    if os.path.exists(path):
        try:
            with open(path, encoding='utf-8') as f:
                items = json.load(f)
        except (ValueError, UnicodeDecodeError):
            items = []
        for item in items if isinstance(items, list) else []:
            n = norm(item)
            if n:
                texts[next_id] = n
            next_id += 1
    journal = path + '.journal'
    if os.path.exists(journal):
        with open(journal, encoding='utf-8', errors='replace') as f:
            lines = f.read().split('\n')[1:]
        for line in lines:
            if line.startswith('+'):
                n = norm(line[1:])
                if n:
                    texts[next_id] = n
                next_id += 1
            elif line[:1] in ('-', '~'):
                for part in line[1:].split():
                    if part.isdigit():
                        texts.pop(int(part), None)
    return set(texts.values())


class Lane:
    """One data folder, killed again and again; each start continues the save the last kill left."""

    def __init__(self, index, work, exe, content, seed):
        self.index = index
        self.work = os.path.join(work, 'lane%d' % index)
        self.data = os.path.join(self.work, 'data')
        os.makedirs(self.data)
        self.base = exe + ['--headless', '--autoplay', '--speed', '10', '--data-dir', self.data, '--content-dir', content]
        self.rng = random.Random(seed)
        self.losses = []
        self.unreadable = self.missing = 0
        self.worst = (0.0, -1)
        self.reached = 0.0
        self.stored = set()
        self.left = set()

    def run(self, kills, earliest, latest, collector):
        progress = os.path.join(self.work, 'progress.txt')
        for kill in range(kills):
            with open(os.path.join(self.work, 'run.log'), 'wb') as log:
                proc = subprocess.Popen(self.base + ['--progress', progress], stdout=log, stderr=subprocess.STDOUT)
                time.sleep(self.rng.uniform(earliest, latest))
                proc.send_signal(signal.SIGKILL)
                proc.wait()
            state, age = read_record(self.data)
            if state == 'unreadable':
                self.unreadable += 1
                shutil.copy(os.path.join(self.data, 'game', 'record_title07'), os.path.join(self.work, 'unreadable-%d' % kill))
            else:
                if state == 'missing':
                    # Killed before the first write: the next start begins a new game, so every change is lost.
                    self.missing += 1
                    age = 0
                lost, last = play_lost(progress, age)
                self.losses.append(lost)
                self.reached += last
                if lost > self.worst[0]:
                    self.worst = (lost, kill)
                    shutil.copy(progress, os.path.join(self.work, 'worst-progress.txt'))
            self.stored |= queued_records(self.data)
            if (kill + 1) % 50 == 0:
                print('lane %d: %d kills, %d unreadable, worst loss %.4f s, %d records stored, %d received in all' %
                      (self.index, kill + 1, self.unreadable, self.worst[0], len(self.stored), len(collector.received)), flush=True)

    def drain(self, collector):
        """Clean runs (SIGTERM ends them through the shutdown) until the queue is delivered, at most ten."""
        for _ in range(10):
            if not queued_records_live(self.data) - collector.received:
                break
            with open(os.path.join(self.work, 'drain.log'), 'wb') as log:
                proc = subprocess.Popen(self.base, stdout=log, stderr=subprocess.STDOUT)
                time.sleep(8)
                proc.send_signal(signal.SIGTERM)
                proc.wait(timeout=60)
        self.left = queued_records_live(self.data)


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument('--kills', type=int, default=1000)
    ap.add_argument('--min', type=float, default=1.0, help='earliest kill, seconds after the start')
    ap.add_argument('--max', type=float, default=5.0, help='latest kill, seconds after the start')
    ap.add_argument('--seed', type=int, default=19)
    ap.add_argument('--lanes', type=int, default=1, help='games killed side by side, each on its own data folder')
    ap.add_argument('--keep', action='store_true', help='keep the work folder')
    args = ap.parse_args()
    rng = random.Random(args.seed)

    work = tempfile.mkdtemp(prefix='brawnix-crash-')
    out = os.path.join(work, 'bin')
    subprocess.run(['dotnet', 'build', os.path.join(ROOT, 'src', 'Brawnix.Desktop'), '-c', 'Release', '-o', out, '-v', 'q', '-nologo'],
                   check=True, stdout=subprocess.DEVNULL)
    exe = [shutil.which('dotnet'), os.path.join(out, 'Brawnix.Desktop.dll')]

    collector = Collector()
    server = serve(collector)
    port = server.server_address[1]
    content = os.path.join(work, 'content')
    shutil.copytree(os.path.join(ROOT, 'content'), content)
    config_path = os.path.join(content, 'Resources', 'cConfig.json')
    with open(config_path, encoding='utf-8') as f:
        config = json.load(f)
    config['i_sdk_zentally_mode'] = 1
    config['s_sdk_zentally_url'] = 'http://127.0.0.1:%d/batchdataupload' % port
    with open(config_path, 'w', encoding='utf-8') as f:
        json.dump(config, f, ensure_ascii=False)

    lanes = [Lane(i, work, exe, content, rng.randrange(1 << 30)) for i in range(max(1, args.lanes))]
    started = time.monotonic()
    try:
        threads = []
        for lane in lanes:
            share = args.kills // len(lanes) + (1 if lane.index < args.kills % len(lanes) else 0)
            t = threading.Thread(target=lane.run, args=(share, args.min, args.max, collector))
            t.start()
            threads.append(t)
        for t in threads:
            t.join()
        for lane in lanes:
            lane.drain(collector)
    finally:
        server.shutdown()

    losses = [x for lane in lanes for x in lane.losses]
    unreadable = sum(lane.unreadable for lane in lanes)
    missing = sum(lane.missing for lane in lanes)
    worst = max((lane.worst for lane in lanes), default=(0.0, -1))
    reached = sum(lane.reached for lane in lanes)
    stored = set().union(*(lane.stored for lane in lanes))
    left = set().union(*(lane.left for lane in lanes))
    lost_records = stored - collector.received - left
    # Times in the progress file have four decimals: a loss of exactly 0.5 s reads as up to 0.5001 s.
    over = sum(1 for x in losses if x > 0.5 + 2e-4)
    print()
    print('kills: %d on %d lanes in %.0f s (engine time played: %.0f s)' % (args.kills, len(lanes), time.monotonic() - started, reached))
    print('saves: %d read, %d unreadable, %d kills before the first save (counted as lost play from the first change)' % (len(losses) - missing, unreadable, missing))
    if losses:
        print('play lost per kill: median %.4f s, mean %.4f s, 99th percentile %.4f s, max %.4f s (kill %d), over 0.5 s: %d' %
              (statistics.median(losses), statistics.mean(losses), sorted(losses)[int(len(losses) * 0.99) - 1], worst[0], worst[1], over))
    print('statistics: %d records stored, %d received by the server (%d posts, %d malformed), %d still queued, %d lost' %
          (len(stored), len(collector.received), collector.posts, collector.bad, len(left & stored - collector.received), len(lost_records)))
    if args.keep or unreadable or lost_records or over:
        print('work folder kept: ' + work)
    else:
        shutil.rmtree(work, ignore_errors=True)
    return 1 if unreadable or lost_records or over else 0


if __name__ == '__main__':
    sys.exit(main())
