#!/usr/bin/env bash
# Makes the four self-contained release archives of the game:
#   BrainTwist-<version>-linux-x64.tar.gz, -win-x64.zip, -osx-x64.zip, -osx-arm64.zip
# into artifacts/release/ (git-ignored), or the folder given with --out.
# Options: --out DIR, --rid RID (repeatable; default all four), --ready-to-run (compile ahead of time).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
exec dotnet run -c Release --project "$here/ReleaseMaker" -- --repo "$root" "$@"
