#!/usr/bin/env bash
# Kill test: a child process writes the save in a loop (--save-loop, one more gold coin a write) and
# is killed with SIGKILL at random moments. After each kill the save must be whole (every key) and
# hold the last write the child reported or the one after it (never less), the backup must be
# whole and one write older or the same, and the game must then load the save as it is (no
# ".corrupt-" copy). Usage: tests/kill-test.sh [KILLS] (default 60; about 2 s a kill).
set -euo pipefail
cd "$(dirname "$0")/.."
kills=${1:-60}
dotnet build -c Release src/Holdout.Desktop -v quiet -nologo >/dev/null
dll=src/Holdout.Desktop/bin/Release/net10.0/Holdout.Desktop.dll
python3 - "$kills" "$dll" <<'PY'
import glob, json, os, random, re, signal, subprocess, sys, tempfile, threading, time
kills, dll = int(sys.argv[1]), sys.argv[2]
keys = ["_HPPlayer", "_MaxHPPlayer", "_HPHQ", "_MaxHPHQ", "_HPFence", "_MaxHPFence", "_GoldCoins", "_Gems", "_Woods",
        "_Stones", "_ScrapMetals", "_Coppers", "_Irons", "_Map", "_Wave", "_MaxWave", "_StatWave", "_AttackerMap",
        "_AttackerHard", "_AttackerHell", "_Tutorial", "_BuildTurret", "_TypeTurret", "_DataTypeTurret", "_StringQueue",
        "_Soldier", "_LevelSoldier", "_TimeResearch", "_LevelResearch", "_NukeAds", "_NukeTime", "_MagnetAds",
        "_MagnetTime", "_GunID", "_GunHave", "_GunLevel", "_TimeRemainingNormal", "_TimeRemainingPremium"]
data = tempfile.mkdtemp(prefix="holdout-kill-")
save = os.path.join(data, "savedata.json")
rng = random.Random(int(os.environ.get("KILL_SEED", "12")))

def whole(path):
    with open(path, encoding="utf-8") as f:
        d = json.load(f)
    missing = [k for k in keys if k not in d]
    assert not missing, f"{path} lacks {missing}"
    return d["_GoldCoins"]

def fail(msg):
    print("kill-test: FAIL:", msg, "(data folder", data + ")")
    sys.exit(1)

mid_write = total_saves = 0
start = time.time()
for i in range(kills):
    p = subprocess.Popen(["dotnet", dll, "--headless", "--seconds", "86400", "--save-loop", "--data-dir", data],
                         stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True)
    last = [None]
    def read():
        for line in p.stderr:
            m = re.search(r"save-loop: saved (\d+)", line)
            if m: last[0] = int(m.group(1))
    t = threading.Thread(target=read); t.start()
    time.sleep(rng.uniform(0.5, 1.5))
    p.send_signal(signal.SIGKILL); p.wait(); t.join()
    if last[0] is None: fail(f"kill {i}: the child reported no save")
    total_saves += 1
    try:
        gold = whole(save)
    except Exception as e:
        fail(f"kill {i}: the save is not whole: {e}")
    if not (last[0] <= gold <= last[0] + 1): fail(f"kill {i}: the save holds {gold}, the last reported write was {last[0]}")
    try:
        bak = whole(save + ".bak")
    except Exception as e:
        fail(f"kill {i}: the backup is not whole: {e}")
    if not (gold - 1 <= bak <= gold): fail(f"kill {i}: the backup holds {bak}, the save {gold}")
    if os.path.exists(save + ".tmp") or os.path.exists(save + ".bak.tmp"): mid_write += 1
    chk = subprocess.run(["dotnet", dll, "--headless", "--seconds", "0.05", "--data-dir", data], capture_output=True, text=True)
    if chk.returncode != 0: fail(f"kill {i}: the game's load exited {chk.returncode}: {chk.stdout}{chk.stderr}")
    if glob.glob(save + ".corrupt-*"): fail(f"kill {i}: the game did not take the save as it is")
print(f"kill-test: {kills} kills in {time.time() - start:.0f} s, {mid_write} during a write; "
      f"every save whole and not older than the last reported write, every backup whole; last gold {gold}")
PY
