#!/usr/bin/env bash
# Coverage-guided fuzzing of one of the game's loaders with afl-fuzz (outside CI):
#
#   tools/Fuzz/run.sh save|settings|profiles|levels SECONDS
#
# Builds the harness (Release), instruments its copies of Game.dll and Engine.dll, makes a small seed corpus from the
# committed files (the player-data golden files; two short level sets cut from LevelSet1) and a dictionary of their
# keys, and runs afl-fuzz on one core for SECONDS. Everything goes to tools/Fuzz/out/LOADER/ (not committed); the
# findings are in out/LOADER/findings/default/crashes and .../hangs, and a finding replays with
#   dotnet tools/Fuzz/out/LOADER/plain/Fuzz.dll LOADER < FILE
# (plain/ is the build before instrumenting; the instrumented one in bin/ runs only under afl-fuzz).
# Needs afl++ (Debian's package "afl++") and jq; both are installed when missing (as root).
set -euo pipefail

loader="${1:-}"
seconds="${2:-}"
case "$loader" in save|settings|profiles|levels) ;; *) echo "usage: $0 save|settings|profiles|levels SECONDS" >&2; exit 2 ;; esac
[[ "$seconds" =~ ^[0-9]+$ ]] || { echo "usage: $0 $loader SECONDS (a whole number)" >&2; exit 2; }

here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="$here/out/$loader"
tools="$here/.tools"

if ! command -v afl-fuzz >/dev/null || ! command -v jq >/dev/null; then
    apt-get install -y afl++ jq >/dev/null
fi
if [[ ! -x "$tools/sharpfuzz" ]]; then
    dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$tools" >/dev/null
fi

# A fresh build each run: instrumenting changes the assemblies in place, and twice would fail.
rm -rf "$out/bin" "$out/plain" "$out/seeds"
mkdir -p "$out/seeds"
dotnet publish "$here/Fuzz.csproj" -c Release -o "$out/bin" -nologo -v quiet
cp -r "$out/bin" "$out/plain"           # kept as built: instrumented code runs only under afl-fuzz
for assembly in Engine.dll Game.dll; do
    "$tools/sharpfuzz" "$out/bin/$assembly"
done

golden="$repo/tests/Game.Tests/PlayerData/Golden"
case "$loader" in
    save) cp "$golden/save.Ann.json" "$golden/save.new.json" "$golden/save.levelend.json" "$out/seeds/" ;;
    settings) cp "$golden/PlrGameSettings.json" "$golden/PlrGameSettings.defaults.json" "$out/seeds/" ;;
    profiles) cp "$golden/PlayerPrefs.json" "$out/seeds/" ;;
    levels)
        set1="$repo/src/Game/resources/Levels/LevelSet1.json"
        jq -c '{mLevelSetName, mLevels0: [.mLevels0[0]], mLevels1: [.mLevels1[0]]}' "$set1" > "$out/seeds/casual-and-expert.json"
        jq -c '{mLevelSetName, mLevels0: [.mLevels0[1], .mLevels0[2]], mLevels1: []}' "$set1" > "$out/seeds/two-casual.json"
        ;;
esac

# The keys of the seeds and JSON's own tokens, so the mutations can put a field where another was.
{
    cat "$out"/seeds/* | grep -o '"m[A-Za-z0-9_]*"' | sort -u | sed 's/"/\\"/g; s/.*/"&"/'
    printf '%s\n' '"{"' '"}"' '"["' '"]"' '":"' '","' '"null"' '"true"' '"false"' '"-1"' '"1e400"' '"NaN"' '"\"\""' '"\xef\xbb\xbf"' '"\\u0000"' '"\\ud800"'
} > "$out/dict"

# A run resumes where the last one stopped when its findings are kept; start afresh otherwise.
input="$out/seeds"
if [[ -f "$out/findings/default/fuzzer_stats" ]]; then input="-"; fi

export AFL_SKIP_BIN_CHECK=1              # the target is the .NET host, instrumented at the IL level
export AFL_NO_AFFINITY=1                 # the machine is shared: let the scheduler place the one fuzzer
export AFL_SKIP_CPUFREQ=1
export AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1
export AFL_NO_UI=1
export AFL_AUTORESUME=1
# -t: an input that takes longer than 2 s is a hang (each takes a few milliseconds).
afl-fuzz -i "$input" -o "$out/findings" -x "$out/dict" -t 2000 -m none -V "$seconds" -- "$(command -v dotnet)" "$out/bin/Fuzz.dll" "$loader" \
    > "$out/afl.log" 2>&1 || { tail -30 "$out/afl.log" >&2; exit 1; }

stats="$out/findings/default/fuzzer_stats"
echo "loader=$loader seconds=$seconds"
grep -E '^(run_time|execs_done|execs_per_sec|corpus_count|corpus_found|bitmap_cvg|saved_crashes|saved_hangs) ' "$stats"
# The kept queue once more, without afl-fuzz: no input breaks a promise, and the slowest one's time.
dotnet "$out/plain/Fuzz.dll" "$loader" --replay "$out/findings/default/queue" | tail -20
