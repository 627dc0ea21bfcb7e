#!/usr/bin/env bash
# Hot-update throughput on loopback: 100 bundles of 1 MB served by Debian's nginx, fetched by
# `aquarium --update --headless` into an empty store and, in the same run, by plain parallel curl.
# Prints the median of RUNS runs of each and the ratio. Usage: bench/update/throughput.sh [RUNS]
set -euo pipefail
runs=${1:-5}
repo=$(cd "$(dirname "$0")/../.." && pwd)
work=$(mktemp -d /tmp/aquarium-update-bench.XXXXXX)
trap 'kill "$nginx_pid" 2>/dev/null || true; [ -n "${KEEP:-}" ] || rm -rf "$work"' EXIT
nginx_pid=

dotnet build -c Release "$repo/src/Aquarium.Desktop" -v q -nologo >/dev/null
aquarium=(dotnet "$repo/src/Aquarium.Desktop/bin/Release/net10.0/aquarium.dll")

# Content: 100 bundles, each one file of 1 MB of random bytes (so the bundle stays 1 MB), and the game's boot
# scene, which the package carries and which runs the update.
mkdir -p "$work/content/Assets/Res" "$work/content/Assets/Scenes"
cp "$repo/content/Assets/Scenes/Boot.scene.json" "$work/content/Assets/Scenes/"
{
  echo '{ "version": "bench", "packageFiles": ["Assets/Scenes/*.scene.json"], "bundles": ['
  for i in $(seq -w 1 100); do
    mkdir -p "$work/content/Assets/Res/b$i"
    head -c 1048576 /dev/urandom > "$work/content/Assets/Res/b$i/data.bin"
    sep=","; [ "$i" = 100 ] && sep=""
    echo "  { \"name\": \"res/b$i\", \"assets\": [\"Assets/Res/b$i/data.bin\"] }$sep"
  done
  echo '] }'
} > "$work/content/bundles.json"
"${aquarium[@]}" build-content --content "$work/content" --out "$work/built" >/dev/null
mkdir -p "$work/site"
mv "$work/built/bundles" "$work/site/0.1"
mv "$work/built" "$work/package"   # the device's package: the boot scene and settings, no bundles

# nginx in the foreground, one process, everything in the work folder.
port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
cat > "$work/nginx.conf" <<CONF
daemon off; master_process off; worker_processes 1;
pid $work/nginx.pid; error_log $work/error.log warn;
events { worker_connections 512; }
http {
  access_log off; sendfile on; default_type application/octet-stream;
  client_body_temp_path $work/t1; proxy_temp_path $work/t2; fastcgi_temp_path $work/t3; uwsgi_temp_path $work/t4; scgi_temp_path $work/t5;
  server { listen 127.0.0.1:$port; root $work/site; }
}
CONF
/usr/sbin/nginx -p "$work/" -c "$work/nginx.conf" -e "$work/error.log" &
nginx_pid=$!
for _ in $(seq 1 100); do curl -fs -o /dev/null "http://127.0.0.1:$port/0.1/manifest.dat" && break; sleep 0.05; done

urls=$(grep -o '"fileName":"[^"]*"' "$work/site/0.1/manifest.dat" | sed "s|\"fileName\":\"\(.*\)\"|http://127.0.0.1:$port/0.1/\1|")
parallel=$((2 * $(nproc)))
median() { sort -g | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }

ours=(); ours_wall=(); phase=(); theirs=()
for run in $(seq 1 "$runs"); do
  rm -rf "$work/data" "$work/cache" "$work/curl"
  start=$(date +%s.%N)
  out=$("${aquarium[@]}" --update --headless --host "http://127.0.0.1:$port/" --package-dir "$work/package" \
    --data-dir "$work/data" --cache-dir "$work/cache" 2>"$work/update.err") \
    || { echo "aquarium --update failed:"; echo "$out"; cat "$work/update.err"; exit 1; }
  end=$(date +%s.%N)
  ours+=("$(sed -n 's/^update done: .* in \([0-9.]*\) s,.*/\1/p' <<<"$out")")
  ours_wall+=("$(echo "$end - $start" | bc)")
  # The bundle phase: from the first "Downloading" log line (transfers starting) to the last (all stored).
  stamps=$(grep 'GameStart - Downloading' <<<"$out" | awk '{ split($2, t, ":"); printf "%.3f\n", t[1] * 3600 + t[2] * 60 + t[3] }')
  phase+=("$(echo "$(tail -n 1 <<<"$stamps") - $(head -n 1 <<<"$stamps")" | bc)")

  mkdir -p "$work/curl"
  start=$(date +%s.%N)
  (cd "$work/curl" && curl -fs --no-progress-meter --parallel --parallel-max "$parallel" --remote-name-all $urls)
  end=$(date +%s.%N)
  theirs+=("$(echo "$end - $start" | bc)")
  echo "run $run: aquarium ${ours[-1]} s (bundle phase ${phase[-1]} s, process ${ours_wall[-1]} s), curl ${theirs[-1]} s"
done

mb=100
o=$(printf '%s\n' "${ours[@]}" | median); ow=$(printf '%s\n' "${ours_wall[@]}" | median)
p=$(printf '%s\n' "${phase[@]}" | median); c=$(printf '%s\n' "${theirs[@]}" | median)
echo "median of $runs runs, $mb bundles of 1 MB over loopback from nginx, $parallel transfers at once:"
printf 'aquarium --update, whole update : %6.3f s  %7.1f MB/s  (process with start-up %.3f s)\n' "$o" "$(echo "$mb / $o" | bc -l)" "$ow"
printf 'aquarium --update, bundle phase : %6.3f s  %7.1f MB/s\n' "$p" "$(echo "$mb / $p" | bc -l)"
printf 'curl --parallel                 : %6.3f s  %7.1f MB/s\n' "$c" "$(echo "$mb / $c" | bc -l)"
printf 'ratio (curl time / update time): whole update %.2f, bundle phase %.2f\n' "$(echo "$c / $o" | bc -l)" "$(echo "$c / $p" | bc -l)"
