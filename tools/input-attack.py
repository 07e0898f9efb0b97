"""
A fresh attack on the inputs the game reads at start: damaged level files (played headless to
their end), flags (every flag with bad, edge and flag-like values) and display/OpenGL set-ups.
Each case is clean when it runs (exit 0, JSON lines valid) or is refused on one line (exit 2 or
3, or 1 for a screenshot that cannot be written); anything else is a crash, and no exit within
the time limit a hang. Run from the repository root, under a virtual display, after a build:

    xvfb-run -a -s "-screen 0 1280x1024x24" python3 tools/input-attack.py . SEED

LEVELS (default 300) sets the number of level files, JOBS (default 8) the processes at a time.
"""
import json, os, random, subprocess, sys, glob, concurrent.futures as cf, shutil, tempfile

ROOT = os.path.abspath(sys.argv[1])
DLL = os.path.join(ROOT, "src/Orbitfall.Desktop/bin/Debug/net10.0/Orbitfall.Desktop.dll")
WORK = tempfile.mkdtemp(prefix="of-attack-")
rnd = random.Random(int(sys.argv[2]) if len(sys.argv) > 2 else 99)
levels = sorted(glob.glob(os.path.join(ROOT, "content/levels/*.json")))

def run(args, env=None, timeout=90, cwd=None):
    e = dict(os.environ); e["ALSOFT_DRIVERS"] = "null"; e.pop("ORBITFALL_DATA_DIR", None)
    if env:
        for k, v in env.items():
            if v is None: e.pop(k, None)
            else: e[k] = v
    try:
        p = subprocess.run(["dotnet", DLL] + args, capture_output=True, timeout=timeout, env=e, cwd=cwd or WORK)
        return p.returncode, p.stdout.decode("utf-8", "replace"), p.stderr.decode("utf-8", "replace")
    except subprocess.TimeoutExpired:
        return None, "", ""

def classify(rc, out, err):
    if rc is None: return "hung"
    lines = [l for l in err.splitlines() if l.strip() and not l.startswith("ALSA lib")]
    if "   at " in err or "Unhandled exception" in err: return "crashed"
    if rc == 0:
        for l in out.splitlines():
            if l.startswith("{"):
                try: json.loads(l, parse_constant=lambda c: (_ for _ in ()).throw(ValueError(c)))
                except Exception: return "crashed"
        return "clean"
    if rc == 1 and any(l.startswith("error: screenshot: could not write") and len(l) < 600 for l in lines):
        return "clean"
    if rc in (2, 3):
        bad = [l for l in lines if l.startswith("Orbitfall:")]
        return "clean" if len(bad) == 1 and len(bad[0]) < 600 else "crashed"
    return "crashed"

def mutate(text):
    k = rnd.choice(["flip", "trunc", "surr", "rawsurr", "nest", "huge", "type", "dup", "planets", "bridges", "long", "newline", "nan", "bom", "garbage", "curve"])
    b = text.encode()
    if k == "flip":
        b = bytearray(b)
        for _ in range(rnd.randint(1, 6)): b[rnd.randrange(len(b))] ^= 1 << rnd.randrange(8)
        return k, bytes(b)
    if k == "trunc": return k, b[:rnd.randrange(len(b))]
    if k == "surr":
        i = text.index('"name": "') + 9
        return k, (text[:i] + rnd.choice(["\\ud800", "\\udfff", "\\ud800\\ud800"]) + text[i:]).encode()
    if k == "rawsurr":
        i = text.index('"name": "') + 9
        return k, text[:i].encode() + b"\xed\xa0\x80" + text[i:].encode()
    if k == "nest":
        d = rnd.choice([17, 64, 65, 1000, 100000])
        return k, text.replace('"name":', '"notes": ' + "[" * d + "]" * d + ', "name":', 1).encode()
    if k == "huge":
        big = rnd.choice(["3e38", "1e39", "1e400", "-1e400", "1e-400", "99999999999999999999"])
        return k, text.replace('"max": 40', '"max": ' + big, 1).replace('"radius": 3', '"radius": ' + rnd.choice(["1e30", "-0", "1e-45"]), 1).encode()
    if k == "type":
        return k, text.replace('"position": [', '"position": ' + rnd.choice(['"x"', 'true', 'null', '{}', '[[[]]]']) + ', "_x": [', 1).encode()
    if k == "dup":
        return k, text.replace('"player": {', '"player": {"movementSpeed": 5, ', 1).encode()
    if k == "planets":
        d = json.loads(text); n = rnd.choice([33, 1000, 20000]); d["planets"] = d["planets"] * (n // len(d["planets"]) + 1); return k, json.dumps(d).encode()
    if k == "bridges":
        d = json.loads(text)
        if not d.get("bridges"): d["bridges"] = [{"ends": [[0, 0], [1, 1]]}]
        n = rnd.choice([65, 1000, 20000]); d["bridges"] = d["bridges"] * (n // len(d["bridges"]) + 1); return k, json.dumps(d).encode()
    if k == "long":
        return k, text.replace('"name": "', '"name": "' + "x\\n" * rnd.choice([100, 500000]), 1).encode()
    if k == "newline":
        return k, text.replace('"position": [', '"posi\\ntion\\r\\u2028": 1, "position": [', 1).encode()
    if k == "nan":
        return k, text.replace('"max": 40', '"max": NaN', 1).encode()
    if k == "bom":
        return k, b"\xef\xbb\xbf" + b
    if k == "garbage":
        return k, bytes(rnd.randrange(256) for _ in range(rnd.randint(0, 4000)))
    d = json.loads(text)
    d["planets"][0].setdefault("health", {})["healCurve"] = rnd.choice([[[0, 3e38], [1, 3e38]], [[0, 1], [1e-9, 2]], [[0, 1, 1e30, 1e30], [1, 1]], [[0.5, 1]] * 20, [[0, -5], [1, 5]]])
    return "curve", json.dumps(d).encode()

def level_case(i):
    src = open(levels[i % len(levels)]).read()
    kind, data = mutate(src)
    path = os.path.join(WORK, f"l{i}.json")
    open(path, "wb").write(data)
    rc, out, err = run(["--headless", "--level", path, "--player", "good", "--max-seconds", "30", "--seed", str(i), "--data-dir", os.path.join(WORK, f"d{i}")], timeout=120)
    return kind, classify(rc, out, err), (rc, err[-300:])

long = "9" * 5000
flag_cases = []
values = ["", "--headless", "--data-dir", "NaN", "Infinity", "-Infinity", "-1", "0", "1", "1e309", "99999999999", "1.5", "x\ny", long, "1-NaN", "NaN-1", "2-1", "0-1", "auto", "1,NaN", "64x64", "16384x64", "0x0", "-5", "good", "nobody"]
for f in ["--fps", "--seed", "--frames", "--window", "--max-seconds", "--hold", "--taps", "--scenes", "--player", "--data-dir", "--level", "--screenshot", "--press"]:
    for v in values:
        flag_cases.append([f, v]); flag_cases.append([f + "=" + v])
    flag_cases.append([f])
flag_cases += [["--demo=1"], ["--bogus"], ["level.json"], ["--data-dir", "/proc/1/nope"], ["--data-dir", "/etc/passwd"], ["--headless", "--data-dir", "/etc/passwd"], ["--level", "/nonexistent.json"], ["--level", "/etc"], ["--level", "/dev/zero", "--headless"]]

def flag_case(i):
    args = flag_cases[i]
    headless = any(a.startswith("--headless") or a.startswith("--max-seconds") or a.startswith("--hold") or a.startswith("--taps") or a.startswith("--player") or a.startswith("--scenes") for a in args)
    extra = ["--headless", "--max-seconds", "5", "--level", levels[0]] if headless else ["--frames", "3"]
    if any(a.startswith("--seeds") or a.startswith("--workers") for a in args): extra = ["--balance", "--seeds", "1"] if not args[0].startswith("--seeds") else ["--balance"]
    if any(a.startswith("--level") for a in args) and headless: extra = ["--headless", "--max-seconds", "5"]
    full = args + extra + ["--data-dir", os.path.join(WORK, f"f{i}")] if not any(a.startswith("--data-dir") for a in args) else args + extra
    cwd = os.path.join(WORK, f"c{i}"); os.makedirs(cwd, exist_ok=True)
    rc, out, err = run(full, timeout=240, cwd=cwd)
    return " ".join(a[:20].replace("\n", "\\n") for a in args), classify(rc, out, err), (rc, err[-300:])

display_cases = [
    ({"DISPLAY": None}, []), ({"DISPLAY": ""}, []), ({"DISPLAY": ":77"}, []), ({"DISPLAY": "garbage:xx"}, []),
    ({"DISPLAY": None, "SDL_VIDEODRIVER": "x11"}, []), ({"DISPLAY": None, "SDL_VIDEODRIVER": "dummy"}, []),
    ({"DISPLAY": None, "SDL_VIDEODRIVER": "offscreen"}, []), ({"DISPLAY": None, "SDL_VIDEODRIVER": "bogus"}, []),
    ({"DISPLAY": None, "WAYLAND_DISPLAY": "wayland-9"}, []), ({"DISPLAY": ":77", "SDL_VIDEODRIVER": "x11"}, []),
    ({"DISPLAY": None}, ["--level", levels[0]]), ({"DISPLAY": None}, ["--demo"]), ({"DISPLAY": None}, ["--empty-loop"]),
]

def display_case(i):
    env, args = display_cases[i]
    rc, out, err = run(args + ["--frames", "3", "--data-dir", os.path.join(WORK, f"g{i}")], env=env, timeout=90)
    return str(env) + " " + " ".join(args[:1]), classify(rc, out, err), (rc, err[-300:])

def noglx():
    e = dict(os.environ); e["ALSOFT_DRIVERS"] = "null"
    try:
        p = subprocess.run(["xvfb-run", "-a", "-s", "-screen 0 640x480x24 -extension GLX", "dotnet", DLL, "--frames", "3", "--data-dir", os.path.join(WORK, "noglx")], capture_output=True, timeout=120, env=e, cwd=WORK)
        return "no GLX", classify(p.returncode, p.stdout.decode(), p.stderr.decode()), (p.returncode, p.stderr.decode()[-300:])
    except subprocess.TimeoutExpired:
        return "no GLX", "hung", None

def report(name, results):
    from collections import Counter
    c = Counter(r[1] for r in results)
    print(f"{name}: tried {len(results)}, clean {c['clean']}, crashed {c['crashed']}, hung {c['hung']}")
    for r in results:
        if r[1] != "clean": print("   ", r[0], r[1], r[2])

n = int(os.environ.get("LEVELS", "300"))
with cf.ThreadPoolExecutor(int(os.environ.get("JOBS", "8"))) as ex:
    report("level files", list(ex.map(level_case, range(n))))
    report("flags", list(ex.map(flag_case, range(len(flag_cases)))))
with cf.ThreadPoolExecutor(2) as ex:
    report("display/GL", list(ex.map(display_case, range(len(display_cases)))) + [noglx()])
shutil.rmtree(WORK, ignore_errors=True)
