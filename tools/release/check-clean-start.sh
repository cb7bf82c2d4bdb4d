#!/usr/bin/env bash
# Starts the linux-x64 release archive as a player's machine without the .NET SDK would: unpacked
# into a fresh folder, in a private mount namespace that hides the .NET install, the NuGet cache
# and the repository, with an empty environment (no dotnet on PATH) and a fresh data folder, under
# a virtual screen. Passes when the game exits 0 with no error line, its picture written and its
# first save in the data folder. Needs root (for the mount namespace), xvfb-run and xauth.
# Usage: check-clean-start.sh [ARCHIVE]   (default: artifacts/release/BrainTwist-*-linux-x64.tar.gz)
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
archive="${1:-$(ls "$root"/artifacts/release/BrainTwist-*-linux-x64.tar.gz | tail -n 1)}"
archive="$(cd "$(dirname "$archive")" && pwd)/$(basename "$archive")"
scratch="$(mktemp -d /tmp/braintwist-clean-XXXXXX)"
trap 'rm -rf "$scratch"' EXIT
cp "$archive" "$scratch/"
mkdir -p "$scratch/home" "$scratch/data" "$scratch/game"

dotnet_home="$(dirname "$(readlink -f "$(command -v dotnet)")")"
hidden=("$dotnet_home" "${NUGET_PACKAGES:-$HOME/.nuget}" "$HOME/.dotnet" "$root")

unshare --mount --propagation private bash -s "$scratch" "$(basename "$archive")" "${hidden[@]}" <<'INNER'
set -euo pipefail
scratch="$1"; archive="$2"; shift 2
for dir in "$@"; do [ -d "$dir" ] && mount -t tmpfs -o ro none "$dir"; done
if command -v dotnet >/dev/null 2>&1 && dotnet --info >/dev/null 2>&1; then echo "dotnet is still reachable" >&2; exit 1; fi
tar -xzf "$scratch/$archive" -C "$scratch/game"
game="$(ls -d "$scratch"/game/BrainTwist-*)"
cd "$scratch"
set +e
env -i PATH=/usr/bin:/bin HOME="$scratch/home" BRAINTWIST_DATA_DIR="$scratch/data" \
  xvfb-run -a -s "-screen 0 1920x1080x24" "$game/BrainTwist" --screenshot "$scratch/carousel.png" --frames 300 \
  > "$scratch/out.log" 2>&1
code=$?
set -e
cat "$scratch/out.log"
echo "exit code: $code"
[ "$code" -eq 0 ] || { echo "FAILED: the game exited with $code" >&2; exit 1; }
if grep -q "\[Error\]" "$scratch/out.log"; then echo "FAILED: the log has an error" >&2; exit 1; fi
[ -s "$scratch/carousel.png" ] || { echo "FAILED: no picture" >&2; exit 1; }
[ -s "$scratch/data/GameGlobal" ] || { echo "FAILED: no save in the data folder" >&2; exit 1; }
cp "$scratch/carousel.png" /tmp/braintwist-clean-start.png
echo "PASSED: the unpacked game started to the carousel without .NET (picture: /tmp/braintwist-clean-start.png)"
INNER
