#!/usr/bin/env bash
# Builds the solution and runs every test project; the desktop tests run under a virtual X display.
# On Debian as root, installs the system packages the tests need first. Ends with one line:
# "N passed, N failed, N skipped".
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
ROOT="$(pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1
export DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

say() { printf '== %s\n' "$*" >&2; }
die() { printf 'test.sh: %s\n' "$*" >&2; exit 1; }

command -v dotnet >/dev/null 2>&1 || die "dotnet is not on PATH (the .NET 10 SDK is needed)"

# ---- system packages (Debian, root) ----
PACKAGES=(xvfb xauth libgl1-mesa-dri libgl1 libglx-mesa0 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6
          fonts-dejavu-core lame sox)
if [ -f /etc/debian_version ] && [ "$(id -u)" -eq 0 ] && command -v dpkg >/dev/null 2>&1; then
    missing=()
    for p in "${PACKAGES[@]}"; do
        dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
    done
    if [ "${#missing[@]}" -gt 0 ]; then
        say "installing: ${missing[*]}"
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -qq || die "apt-get update failed"
        apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null || die "apt-get install failed: ${missing[*]}"
    else
        say "system packages present"
    fi
else
    say "not root on Debian: skipping package installation"
fi

# ---- content ----
if [ -f scripts/content.sh ]; then
    say "preparing content"
    bash scripts/content.sh || die "scripts/content.sh failed"
fi

# ---- build ----
say "building Keyrush.slnx (Release)"
dotnet build Keyrush.slnx -c Release -nologo -v quiet || die "build failed"

# ---- tests ----
RESULTS="$ROOT/TestResults/test-sh"
rm -rf "$RESULTS"
mkdir -p "$RESULTS"

XVFB=()
if command -v xvfb-run >/dev/null 2>&1; then
    XVFB=(xvfb-run -a -s "-screen 0 1280x1024x24")
else
    say "xvfb-run not found: desktop tests will skip when there is no display"
fi

total_passed=0
total_failed=0
total_skipped=0
any_failed=0

# Reads the counters of a trx file: prints "passed failed skipped".
trx_counts() {
    local file="$1" line
    line="$(grep -o '<Counters [^>]*>' "$file" | head -n 1 || true)"
    [ -n "$line" ] || { echo "0 0 0"; return; }
    attr() { printf '%s' "$line" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*' || echo 0; }
    local total executed passed failed errors timeout aborted
    total="$(attr total)"; executed="$(attr executed)"; passed="$(attr passed)"
    failed="$(attr failed)"; errors="$(attr error)"; timeout="$(attr timeout)"; aborted="$(attr aborted)"
    failed=$(( failed + errors + timeout + aborted ))
    echo "$passed $failed $(( total - executed ))"
}

for proj in tests/*/*.csproj; do
    name="$(basename "$proj" .csproj)"
    out="$RESULTS/$name"
    mkdir -p "$out"
    runner=()
    if [ "$name" = "Keyrush.Desktop.Tests" ]; then runner=("${XVFB[@]}"); fi
    say "testing $name"
    set +e
    "${runner[@]}" dotnet test "$proj" -c Release --no-build -nologo \
        --logger "trx;LogFileName=results.trx" --logger "console;verbosity=minimal" \
        --results-directory "$out" </dev/null
    rc=$?
    set -e
    trx="$(find "$out" -name '*.trx' | head -n 1)"
    if [ -z "$trx" ]; then
        say "$name: no results (dotnet test exit code $rc)"
        any_failed=1
        continue
    fi
    read -r p f s < <(trx_counts "$trx")
    say "$name: $p passed, $f failed, $s skipped"
    total_passed=$(( total_passed + p ))
    total_failed=$(( total_failed + f ))
    total_skipped=$(( total_skipped + s ))
    if [ "$rc" -ne 0 ] || [ "$f" -ne 0 ]; then any_failed=1; fi
done

echo "$total_passed passed, $total_failed failed, $total_skipped skipped"
if [ "$any_failed" -ne 0 ]; then exit 1; fi
if [ "$(( total_passed + total_failed ))" -eq 0 ]; then
    echo "test.sh: no test ran" >&2
    exit 1
fi
