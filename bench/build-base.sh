#!/usr/bin/env bash
# Builds the ride benchmark of an older commit into a temporary folder, for `ride --base DIR` to set beside this
# build's, taking turns. The older commit gets this build's ride scene and serving code (so both ride the very same
# setups) on its own engine, game and content.
# Usage: bench/build-base.sh [COMMIT] [DIR]   (default: 9d2d7a6 into /tmp/razorrun-base-COMMIT); prints the folder.
set -euo pipefail
commit="${1:-9d2d7a6}"
here="$(cd "$(dirname "$0")/.." && pwd)"
dir="${2:-/tmp/razorrun-base-$commit}"
rm -rf "$dir"
mkdir -p "$dir"
git -C "$here" archive "$commit" | tar -x -C "$dir"
razor="$dir/bench/RazorRun.Bench/Razor"
cp "$here/bench/RazorRun.Bench/Razor/RideScene.cs" "$here/bench/RazorRun.Bench/Razor/RideTurns.cs" "$razor/"
# Older engines lack what the scene reads or trims only for the report's own lines: the solver's contact count and
# the razor's callouts (which did not exist then, so there is nothing to trim).
sed -i -e 's/_host\.Runtime\.Physics\.SolverContacts/0/' -e '/ShaverCallouts/d' "$razor/RideScene.cs"
if ! grep -q 'RideTurns.Serve' "$dir/bench/RazorRun.Bench/Program.cs"; then
  sed -i '1i if (args.Length > 1 \&\& args[0] == "ride" \&\& args[1] == "serve") return RazorRun.Bench.Razor.RideTurns.Serve(args[2..]);' \
    "$dir/bench/RazorRun.Bench/Program.cs"
fi
dotnet build -c Release "$dir/bench/RazorRun.Bench" -v q -nologo >&2
echo "$dir/bench/RazorRun.Bench/bin/Release/net10.0"
