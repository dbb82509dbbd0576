#!/usr/bin/env bash
# Player builds: one self-contained archive per platform, holding the game, its content, the native
# libraries, the icon, a README for players and the licences; then each is checked as a player gets
# it. The Linux one is unpacked into a temp folder and played for 60 frames in a window (under
# xvfb-run -a when there is no display), its screenshot checked to be a real picture; the Windows
# and macOS ones, which this machine cannot start, are checked file by file.
#
# Usage: build/player-builds.sh [--jit] [--window-tests] [--out DIR] [RID...]
#   RID        linux-x64, win-x64, osx-arm64 (default: all three)
#   --jit      the Linux build ReadyToRun over the JIT, as the Windows and macOS ones are. Without it
#              the Linux build is compiled natively (NativeAOT); when that fails to build, or its run
#              shows the content did not read, the ReadyToRun build is made instead and the summary
#              says so. (--native, the old way to ask for it, is still taken.)
#   --window-tests  the unpacked Linux build also runs the whole window test suite
#              (tests/Tarnwick.Desktop.Tests with TARNWICK_WINDOW_EXE naming it); a native build
#              that fails it is replaced by the ReadyToRun one, as when its run warns.
#   --out DIR  where the archives go (default: artifacts/player)
# Every publish builds under a temp folder of its own (--artifacts-path): a runtime-specific publish
# in the source tree would share obj/ with the developer's Release build and leave its images there.
# Folders, not single files: a single-file build is not shipped until its crash is understood.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/artifacts/player"
native=true
window_tests=false
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --native) native=true ;;
    --jit) native=false ;;
    --window-tests) window_tests=true ;;
    --out) out=$(mkdir -p "$2" && cd "$2" && pwd); shift ;;
    linux-x64|win-x64|osx-arm64) rids+=("$1") ;;
    -h|--help) sed -n '2,20p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "player-builds: unknown argument '$1' (try --help)" >&2; exit 2 ;;
  esac
  shift
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -1)
[ -n "$version" ] || { echo "player-builds: no <Version> in Directory.Build.props" >&2; exit 1; }
bundle_id=org.tarnwick.Tarnwick
nuget=${NUGET_PACKAGES:-$HOME/.nuget/packages}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# No compiler server left running after the script.
dotnet_q() { dotnet "$@" -v q -nologo -p:UseSharedCompilation=false; }

echo "== pack tool and icons"
dotnet_q build "$root/build/Tarnwick.PackTool" -c Release --artifacts-path "$work/artifacts" >/dev/null
pack() { dotnet "$work/artifacts/bin/Tarnwick.PackTool/release/Tarnwick.PackTool.dll" "$@"; }
icons="$work/icons"
pack icons "$icons" >/dev/null

# publish RID DIR [PROPERTY...]: the window, self-contained, into DIR, without debug symbols.
publish() {
  local rid=$1 dir=$2
  shift 2
  dotnet_q publish "$root/src/Tarnwick.Desktop" -c Release -r "$rid" --self-contained -o "$dir" \
    --artifacts-path "$work/artifacts" \
    -p:TarnwickIcon="$icons/tarnwick.ico" "$@"
  find "$dir" \( -name '*.pdb' -o -name '*.dbg' \) -delete
}

# add_texts RID DIR START: the texts every archive carries, START naming how this platform starts the
# game (build/player/start-START.txt); the .NET runtime's notices from the runtime pack it was built with.
add_texts() {
  local rid=$1 dir=$2 start=$3 pack_dir
  awk -v f="$root/build/player/start-$start.txt" '/^@START@$/ { while ((getline l < f) > 0) print l; next } { print }' \
    "$root/build/player/README.txt" | sed -e "s/@VERSION@/$version/g" -e "s/@MACOS@/${macos:-}/g" > "$dir/README.txt"
  cp "$root/LICENSE" "$dir/LICENSE.txt"
  cp "$root/THIRD-PARTY-NOTICES" "$dir/THIRD-PARTY-NOTICES.txt"
  pack_dir=$(ls -d "$nuget/microsoft.netcore.app.runtime.$rid"/*/ 2>/dev/null | sort -V | tail -1)
  if [ -z "$pack_dir" ] || [ ! -f "$pack_dir/THIRD-PARTY-NOTICES.TXT" ]; then
    echo "player-builds: the .NET runtime's notices for $rid were not found under $nuget" >&2
    return 1
  fi
  mkdir -p "$dir/licenses"
  cp "$pack_dir/THIRD-PARTY-NOTICES.TXT" "$dir/licenses/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
}

# A display for the Linux run: the one there is, else a virtual one.
on_display() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a "$@"; fi; }

# check_linux ARCHIVE: unpacked as a player would, played for 60 frames; prints the fault and fails.
check_linux() {
  local archive=$1 t dir data
  t=$(mktemp -d -p "$work")
  tar -xzf "$archive" -C "$t"
  dir=$(echo "$t"/*/)
  for f in Tarnwick README.txt LICENSE.txt THIRD-PARTY-NOTICES.txt tarnwick.png tarnwick.desktop install-desktop-entry.sh \
    libraylib.so libe_sqlite3.so assets/Localization.csv assets/levels; do
    [ -e "$dir/$f" ] || { echo "FAIL: $f is missing"; return 1; }
  done
  echo "ok: the game, its content, the natives, the icon, the menu entry and the texts are in the archive"
  [ -x "$dir/Tarnwick" ] || { echo "FAIL: Tarnwick is not executable"; return 1; }
  grep -q '^Exec=' "$dir/tarnwick.desktop" && grep -q '^Icon=tarnwick$' "$dir/tarnwick.desktop" \
    || { echo "FAIL: tarnwick.desktop lacks Exec or Icon"; return 1; }
  data="$t/data"
  if ! (cd "$t" && on_display "$dir/Tarnwick" --frames 60 --screenshot "$t/shot.png" --data-dir "$data" >"$t/out.txt" 2>&1); then
    echo "FAIL: the game did not run 60 frames:"; cat "$t/out.txt"; return 1
  fi
  echo "ok: started from the unpacked folder, ran 60 frames and exited 0"
  pack check-picture "$t/shot.png" 540 960 || return 1
  # Under a virtual display there is no sound device; any other warning means the game is not whole.
  if grep '^warning:' "$data/tarnwick.log" | grep -v 'No audio device' >"$t/warnings.txt"; then
    echo "FAIL: the run warned:"; cut -c1-300 "$t/warnings.txt"; return 1
  fi
  echo "ok: the log has no warning (the content read, the store opened)"
  if $window_tests; then window_suite "$dir/Tarnwick" "$t" || return 1; fi
  cp "$t/shot.png" "$out/linux-x64-screenshot.png"
}

# window_suite EXE DIR: the window tests run on EXE. A test that fails is run once more on its own
# (the suite runs windows side by side on a loaded machine); one that fails twice fails the build.
window_suite() {
  local exe=$1 t=$2 failed filter
  local suite=(dotnet test "$root/tests/Tarnwick.Desktop.Tests" -nologo -p:UseSharedCompilation=false)
  if TARNWICK_WINDOW_EXE="$exe" "${suite[@]}" >"$t/tests.txt" 2>&1; then
    echo "ok: the window tests pass on it ($(grep -oE 'Passed: +[0-9]+' "$t/tests.txt" | tail -1 | tr -s ' '))"
    return 0
  fi
  failed=$(sed -n 's/^ *Failed \(Tarnwick[^ (]*\).*/\1/p' "$t/tests.txt" | sort -u)
  if [ -z "$failed" ]; then
    echo "FAIL: the window tests did not run:"; tail -20 "$t/tests.txt"; return 1
  fi
  echo "the window tests failed on it; running these again on their own:"
  grep -E -A4 '^ *Failed Tarnwick' "$t/tests.txt" | cut -c1-200 | head -30
  filter=$(printf 'FullyQualifiedName=%s|' $failed)
  if ! TARNWICK_WINDOW_EXE="$exe" "${suite[@]}" --no-build --filter "${filter%|}" >"$t/again.txt" 2>&1; then
    echo "FAIL: they fail again:"; grep -E -A6 '^ *Failed Tarnwick' "$t/again.txt" | cut -c1-200 | head -40; return 1
  fi
  echo "ok: the window tests pass on it, these on a second run: $(echo $failed)"
}

check_windows() {
  local archive=$1 t dir
  t=$(mktemp -d -p "$work")
  pack unzip "$archive" "$t"
  dir=$(echo "$t"/*/)
  for f in Tarnwick.exe Tarnwick.Desktop.dll README.txt LICENSE.txt THIRD-PARTY-NOTICES.txt assets/Localization.csv assets/levels; do
    [ -e "$dir/$f" ] || { echo "FAIL: $f is missing"; return 1; }
  done
  echo "ok: the game, its content and the texts are in the archive"
  pack check-windows "$dir" Tarnwick.exe "$icons/tarnwick.ico"
}

check_mac() {
  local archive=$1 t dir app
  t=$(mktemp -d -p "$work")
  tar -xzf "$archive" -C "$t"
  dir=$(echo "$t"/*/)
  app="$dir/Tarnwick.app"
  for f in README.txt LICENSE.txt THIRD-PARTY-NOTICES.txt Tarnwick.app/Contents/MacOS/assets/Localization.csv; do
    [ -e "$dir/$f" ] || { echo "FAIL: $f is missing"; return 1; }
  done
  echo "ok: the bundle, its content and the texts are in the archive"
  [ -x "$app/Contents/MacOS/Tarnwick" ] || { echo "FAIL: Contents/MacOS/Tarnwick is not executable"; return 1; }
  pack check-mac "$app" "$version" "$bundle_id"
}

# linux_archive KIND: the Linux build, native or readytorun, staged and packed into $archive.
linux_archive() {
  local props=(-p:PublishReadyToRun=true)
  # Strict: a trim or AOT warning is an error here, as in every build.
  [ "$1" = native ] && props=(-p:PublishAot=true)
  rm -rf "$stage"
  publish "$rid" "$stage" "${props[@]}" || return 1
  mv "$stage/Tarnwick.Desktop" "$stage/Tarnwick"
  cp "$icons/tarnwick.png" "$stage/tarnwick.png"
  cp "$root/build/player/tarnwick.desktop" "$root/build/player/install-desktop-entry.sh" "$stage/"
  chmod +x "$stage/install-desktop-entry.sh"
  add_texts "$rid" "$stage" linux
  tar -czf "$archive" -C "$work/$rid" "$name"
}

summary=()
status=0
for rid in "${rids[@]}"; do
  name="tarnwick-$version-$rid"
  stage="$work/$rid/$name"
  kind=readytorun
  echo "== $rid"
  case "$rid" in
    linux-x64)
      archive="$out/$name.tar.gz"
      if $native; then
        kind="readytorun (the native build failed)"
        if ! linux_archive native >"$work/native.log" 2>&1; then
          echo "player-builds: the native build failed ($(grep -cE 'error [A-Z]+[0-9]+' "$work/native.log" || true) error lines; the first:"
          grep -m1 -oE 'error [A-Z]+[0-9]+:[^[]*' "$work/native.log" | cut -c1-300 || true
          echo "); making the ReadyToRun build instead"
        elif check_linux "$archive"; then
          kind=native
        else
          kind="readytorun (the native build did not play)"
          echo "player-builds: the native build does not play as it should; making the ReadyToRun build instead"
        fi
      fi
      if [ "$kind" != native ]; then
        linux_archive readytorun && check_linux "$archive" || status=1
      fi
      ;;
    win-x64)
      archive="$out/$name.zip"
      publish "$rid" "$stage" -p:PublishReadyToRun=true
      mv "$stage/Tarnwick.Desktop.exe" "$stage/Tarnwick.exe"
      add_texts "$rid" "$stage" windows
      pack zip "$stage" "$archive"
      check_windows "$archive" || status=1
      ;;
    osx-arm64)
      archive="$out/$name.tar.gz"
      app="$stage/Tarnwick.app/Contents"
      publish "$rid" "$app/MacOS" -p:PublishReadyToRun=true
      mv "$app/MacOS/Tarnwick.Desktop" "$app/MacOS/Tarnwick"
      mkdir -p "$app/Resources"
      cp "$icons/tarnwick.icns" "$app/Resources/Tarnwick.icns"
      # The oldest macOS the bundle starts on is the newest any of its libraries is built for.
      macos=$(pack min-macos "$app/MacOS")
      sed -e "s/@VERSION@/$version/g" -e "s/@BUNDLE_ID@/$bundle_id/g" -e "s/@MACOS@/$macos/g" "$root/build/player/Info.plist" > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      add_texts "$rid" "$stage" macos
      tar -czf "$archive" -C "$work/$rid" "$name"
      check_mac "$archive" || status=1
      ;;
  esac
  size=$(stat -c %s "$archive")
  summary+=("$rid $kind $(basename "$archive") $size bytes ($(awk -v b="$size" 'BEGIN {printf "%.1f", b / 1048576}') MiB)")
done

echo "== archives in $out"
printf '%s\n' "${summary[@]}"
[ "$status" -eq 0 ] || echo "player-builds: a check failed (see above)" >&2
exit "$status"
