#!/usr/bin/env bash
# Coverage-guided fuzzing of one parser target with afl-fuzz and SharpFuzz.
# usage: fuzz/run-afl.sh TARGET SECONDS [OUT]
# Needs afl-fuzz (Debian: afl++) and the sharpfuzz dotnet tool (dotnet tool install -g SharpFuzz.CommandLine).
# Crashes land in OUT/afl/default/crashes; each one worth keeping becomes a case in
# tests/Gatefall.Tests/Regression/FuzzFindings.
set -euo pipefail
target=${1:?usage: fuzz/run-afl.sh TARGET SECONDS [OUT]}
seconds=${2:?usage: fuzz/run-afl.sh TARGET SECONDS [OUT]}
root=$(cd "$(dirname "$0")/.." && pwd)
out=${3:-$root/fuzz/out/$target}
export PATH="$PATH:$HOME/.dotnet/tools"
for tool in afl-fuzz sharpfuzz; do
  command -v "$tool" >/dev/null || { echo "run-afl: $tool is not installed" >&2; exit 2; }
done
bin=$out/bin
rm -rf "$bin" "$out/seeds"
dotnet publish "$root/src/Gatefall.Fuzz/Gatefall.Fuzz.csproj" -c Release -o "$bin" --nologo -v quiet
# Seeds are written before instrumenting (instrumented code run outside afl-fuzz has no coverage map to write to);
# this also stops a misspelt target here.
dotnet "$bin/gatefall-fuzz.dll" seeds "$target" "$out/seeds"
# The game's own assemblies carry the coverage probes; the runtime, SharpFuzz and the packages stay as they are.
for assembly in Gatefall.Game.dll Gatefall.Platform.dll gatefall.dll; do
  sharpfuzz "$bin/$assembly"
done
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1
# -t: the runtime's start-up and the first JIT of a parser are slow; -m none: the CLR reserves far more than it uses.
afl-fuzz -i "$out/seeds" -o "$out/afl" -V "$seconds" -t 10000 -m none -- dotnet "$bin/gatefall-fuzz.dll" "$target"
stats=$out/afl/default/fuzzer_stats
grep -E '^(execs_done|execs_per_sec|corpus_count|saved_crashes|saved_hangs|bitmap_cvg)' "$stats" || true
