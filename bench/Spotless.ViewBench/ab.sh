#!/usr/bin/env bash
# Builds an earlier commit of the game and the current tree with this same view harness, runs the two
# alternately (A B A B ...) on the same views under Xvfb, and prints each figure for both and B/A.
#   bash bench/Spotless.ViewBench/ab.sh [--published] COMMIT [ROUNDS] [-- harness options...]
# A is COMMIT, B is the working tree. Harness options default to "--frames 150 --warmup 30".
# --published measures both as the release ships them (published for linux-x64, compiled ahead of time);
# without it both are Release builds, whose code the runtime compiles as it first runs.
# The old commit is checked out as a detached git worktree under /tmp; the harness is copied into it.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
published=0
if [ "${1:-}" = "--published" ]; then published=1; shift; fi
[ $# -ge 1 ] || { sed -n 2,8p "$0"; exit 2; }
commit="$(git -C "$repo" rev-parse --short "$1")"; shift
rounds=3
if [ $# -ge 1 ] && [ "$1" != "--" ]; then rounds="$1"; shift; fi
[ "${1:-}" = "--" ] && shift
args=("$@"); [ ${#args[@]} -gt 0 ] || args=(--frames 150 --warmup 30)

old="/tmp/spotless-ab-$commit"
if [ ! -d "$old" ]; then git -C "$repo" worktree add --detach "$old" "$commit" >/dev/null; fi
rm -rf "$old/bench/Spotless.ViewBench"
mkdir -p "$old/bench/Spotless.ViewBench"
cp "$here"/*.cs "$here"/*.csproj "$old/bench/Spotless.ViewBench/"
# An older desktop project may not yet open its internals to the harness.
if ! grep -q Spotless.ViewBench "$old/src/Spotless.Desktop/Spotless.Desktop.csproj"; then
  echo '[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Spotless.ViewBench")]' > "$old/src/Spotless.Desktop/ViewBenchAccess.cs"
fi

harness() { # tree
  if [ "$published" = 1 ]; then echo "$1/bench/Spotless.ViewBench/bin/published/Spotless.ViewBench.dll"
  else echo "$1/bench/Spotless.ViewBench/bin/Release/net10.0/Spotless.ViewBench.dll"; fi
}
build() {
  echo "building $2 ..." >&2
  if [ "$published" = 1 ]; then
    rm -rf "$1/bench/Spotless.ViewBench/bin/published"
    (cd "$1" && dotnet publish bench/Spotless.ViewBench -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true \
      -o bench/Spotless.ViewBench/bin/published \
      -nologo -v q 2>&1 | grep -E "error|rror\(s\)" >&2) || true
  else
    (cd "$1" && dotnet build bench/Spotless.ViewBench -c Release -nologo -v q 2>&1 | grep -E "error|rror\(s\)" >&2) || true
  fi
  test -f "$(harness "$1")" || { echo "the build of $2 failed" >&2; exit 1; }
}
build "$old" "A ($commit)"
build "$repo" "B (working tree)"

out="$(mktemp -d /tmp/spotless-ab-out.XXXXXX)"
run() { # tree label round
  xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$(harness "$1")" "${args[@]}" \
    > "$out/$2.$3.txt" 2>&1 || { echo "run $2 $3 failed:"; tail -5 "$out/$2.$3.txt"; }
}
for r in $(seq 1 "$rounds"); do
  echo "round $r/$rounds: A" >&2; run "$old" A "$r"
  echo "round $r/$rounds: B" >&2; run "$repo" B "$r"
done
grep -h "^note" "$out"/B.1.txt "$out"/A.1.txt 2>/dev/null | sort -u || true
[ "$published" = 1 ] && echo "both published for linux-x64, compiled ahead of time"
python3 "$here/ab_report.py" "$out" "$commit"
