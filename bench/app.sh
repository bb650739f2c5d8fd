# Shared by startup.sh and render.sh (sourced, not run): publishes the game as it ships and sets up a display.
#   repo   the repository root
#   app    the published executable
#   work   a scratch folder (settings, logs, /usr/bin/time reports), removed on exit

export LC_ALL=C
repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
out="$repo/bench/bin/app-r2r-${READY_TO_RUN:-true}"
app="$out/Overtime"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

need_time() {
  if [ ! -x /usr/bin/time ]; then
    if command -v apt-get >/dev/null 2>&1 && [ "$(id -u)" = "0" ]; then
      apt-get update -qq >/dev/null 2>&1 || true
      DEBIAN_FRONTEND=noninteractive apt-get install -y -qq time >/dev/null 2>&1 || true
    fi
    [ -x /usr/bin/time ] || { echo "needs /usr/bin/time (the Debian package 'time')" >&2; exit 1; }
  fi
}

# Release with ReadyToRun: the game's own code is compiled ahead of time, so start-up does not wait for the JIT.
# READY_TO_RUN=false publishes without it, for comparison.
publish() {
  local rid
  case "$(uname -m)" in
    x86_64) rid=linux-x64 ;;
    aarch64) rid=linux-arm64 ;;
    *) rid="linux-$(uname -m)" ;;
  esac
  dotnet publish "$repo/src/Overtime" -c Release -r "$rid" --self-contained false \
    -p:PublishReadyToRun="${READY_TO_RUN:-true}" -o "$out" -v quiet -nologo >&2
}

# Runs the rest of the calling script under Xvfb when there is no display (a headless machine).
need_display() {
  if [ -z "${DISPLAY:-}" ] && [ -z "${OVERTIME_UNDER_XVFB:-}" ]; then
    command -v xvfb-run >/dev/null 2>&1 || { echo "no display and no xvfb-run (the Debian package 'xvfb')" >&2; exit 1; }
    OVERTIME_UNDER_XVFB=1 exec xvfb-run -a -s "-screen 0 1920x1080x24" bash "$0" "$@"
  fi
}

# The budgets are for an 8-core machine: on a bigger one the game is pinned to 8 cores (and the software
# rasteriser told to use 8 threads). CORES=N pins to N instead; CORES=all leaves the machine as it is.
cores=${CORES:-8}
pin=""
if [ "$cores" != "all" ] && [ "$(nproc)" -gt "$cores" ] && command -v taskset >/dev/null 2>&1; then
  pin="taskset -c 0-$((cores - 1))"
  export LP_NUM_THREADS=$cores
fi

# The game's user folders point into the scratch folder, so a measurement never touches the player's files.
export XDG_CONFIG_HOME="$work/config" XDG_DATA_HOME="$work/data"
# Painted materials are kept between runs like a player's cache (the first run paints them: a cold start);
# CACHE=cold paints them every run.
if [ "${CACHE:-warm}" = "cold" ]; then export XDG_CACHE_HOME="$work/cache"; else export XDG_CACHE_HOME="$repo/bench/bin/cache"; fi

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print ""; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

peak_mb() { awk -F': ' '/Maximum resident set size/ { printf "%.0f", $2 / 1024 }' "$1"; }

# The machine's load when a measurement starts (other work on it slows a software-rendered window down).
load_note() { echo "Load average when the runs began: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) logical cores${pin:+; the game pinned to $cores of them}."; }
